namespace tevro.engine;

/// <summary>
/// Fades a subtree (alpha multiplies down the tree), makes its widgets non-interactable, or lets the pointer
/// pass through it. Groups nest: every group between an element and its canvas counts.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    /// <summary>False lets the pointer pass through every element of the subtree.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Whether the groups above and on <paramref name="obj"/> let its widgets take input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Interactable: false } g && g.IsActiveAndEnabled) return false;
        }
        return true;
    }
}

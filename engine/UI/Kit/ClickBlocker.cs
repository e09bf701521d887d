namespace tevro.engine;

/// <summary>
/// A full-screen box that stops the pointer from reaching what lies under it (a dim colour, or nothing);
/// a tap on it raises <see cref="OnClick"/>, for popups that close when the player taps beside them.
/// </summary>
public sealed class ClickBlocker : Component, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    /// <summary>A blocker stretched over <paramref name="parent"/>, drawn in <paramref name="dim"/>, placed below the parent's other children.</summary>
    public static ClickBlocker Create(SceneObject parent, Color dim)
    {
        var rect = RectLayout.Create("Click Blocker", parent);
        rect.Stretch();
        rect.SceneObject.SetAsFirstSibling();
        rect.SceneObject.AddComponent<Image>().Color = dim;
        return rect.SceneObject.AddComponent<ClickBlocker>();
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();
}

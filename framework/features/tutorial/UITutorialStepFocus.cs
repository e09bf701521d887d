using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Marks a scene element as the focus of some tutorial steps. Registered with the tutorial player while
/// enabled; an anchor that appears while such a step waits for it (a late focus) is focused then.
/// </summary>
public class UITutorialStepFocus : Component
{
    /// <summary>The button the focus listens to; the first kit button among the children when not set.</summary>
    public KitButton? button;
    /// <summary>The size of the focus when the anchor is no UI element.</summary>
    public Vector2 size;
    public TutorialStepId[] tutorialStepIds = Array.Empty<TutorialStepId>();
    private int[]? _stepIds;

    public UIEvent<UITutorialStepFocus> OnDestroyed { get; private set; } = new();

    public int[] StepIds => _stepIds ??= Array.ConvertAll(tutorialStepIds ?? Array.Empty<TutorialStepId>(), id => id.stepId);

    public bool HasStep(int stepId) => Array.IndexOf(StepIds, stepId) >= 0;

    /// <summary>The anchor's UI rectangle, or none for a scene object outside a canvas.</summary>
    public RectLayout? RectTarget => SceneObject.Transform as RectLayout;

    protected override void Awake() => button ??= GetComponentInChildren<KitButton>(includeInactive: true);

    protected override void OnEnable() => TutorialManager.Current?.RegisterStepFocus(this);

    protected override void OnDisable()
    {
        if (TutorialManager.Live is { } manager) manager.UnregisterStepFocus(this);
    }

    protected override void OnDestroy() => OnDestroyed.Invoke(this);
}

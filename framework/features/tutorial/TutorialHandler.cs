using tevro.engine;

namespace tevro;

/// <summary>What runs when a tutorial step is entered or left; matched to the step by its step id alone.</summary>
[Serializable]
public class TutorialStepHandler
{
    public TutorialStepId tutorialStep = new();
    public UIEvent<TutorialStep> onEnter = new();
    public UIEvent<TutorialStep> onExit = new();
}

/// <summary>Registers its step handlers with the tutorial player while it is enabled.</summary>
public class TutorialHandler : Component
{
    public TutorialStepHandler[] stepHandlers = Array.Empty<TutorialStepHandler>();

    protected override void OnEnable() => TutorialManager.Current?.RegisterHandlers(stepHandlers);

    protected override void OnDisable()
    {
        if (TutorialManager.Live is { } manager) manager.UnregisterHandlers(stepHandlers);
    }
}

using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>
/// Starts a tutorial one frame after it is asked to (on enable with <see cref="activeOnStart"/>, or through
/// <see cref="TriggerUpdate"/>), once the tutorial it depends on is finished and it is not finished itself.
/// </summary>
public class UITutorialTrigger : Component
{
    public bool activeOnStart;
    public TutorialId tutorialId = new(-1);

    protected override void OnEnable()
    {
        if (activeOnStart) TriggerUpdate();
    }

    protected override void OnDisable() { }

    public void TriggerUpdate()
    {
        if (!IsAlive) return;
        StartRoutine(Trigger());
    }

    /// <summary>True when the tutorial is unknown or depends on nothing, else when its dependency is finished.</summary>
    public virtual bool CheckCondition()
    {
        var detail = TutorialAsset.Ins?.FindTutorial(tutorialId);
        if (detail is null || detail.dependOnTutorial == -1) return true;
        return UserTutorial.Ins?.IsTutorialPlayed(detail.dependOnTutorial) == true;
    }

    private IEnumerator Trigger()
    {
        yield return Wait.Frame;
        if (!CheckCondition()) yield break;
        if (UserTutorial.Ins?.IsTutorialPlayed(tutorialId) == true) yield break;
        TutorialManager.Current?.StartTutorial(tutorialId);
    }
}

using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// Which tutorials the player has finished, in the order finished, and the step each started
/// tutorial has reached. A step entry stays once made, also after the tutorial ends or is reset.
/// </summary>
public partial class UserTutorial : RemotableUserData<FirestoreUserData>
{
    /// <summary>The record is never mirrored into the cloud document.</summary>
    public bool localOnly;
    [Saved] internal List<int> tutorialPlayeds = new();
    [Saved] internal Dictionary<int, int> playingSteps = new();

    /// <summary>A tutorial was finished for the first time.</summary>
    public event Action<int> OnTutorialCompleted = delegate { };

    public static UserTutorial? Ins => LocalData.Get<UserTutorial>();

    public bool IsTutorialPlayed(int tutorialId) => tutorialPlayeds.Contains(tutorialId);

    /// <summary>Marks the tutorial finished; a second finish is ignored.</summary>
    public void OnTutorialEnd(int tutorialId)
    {
        if (tutorialPlayeds.Contains(tutorialId)) return;
        tutorialPlayeds.Add(tutorialId);
        OnTutorialCompleted(tutorialId);
        dirty = true;
    }

    /// <summary>Counts the tutorial as not finished again; its stored step stays.</summary>
    public void ResetTutorial(int tutorialId)
    {
        tutorialPlayeds.Remove(tutorialId);
        if (GlobalConfig.Ins is { StoreRemoteData: true }) PushList(tutorialId);
        dirty = true;
    }

    /// <summary>The stored step of the tutorial, or -1.</summary>
    public int GetCurrentStep(int tutorialId) => playingSteps.TryGetValue(tutorialId, out var step) ? step : -1;

    public void SetCurrentStep(int tutorialId, int stepId)
    {
        playingSteps[tutorialId] = stepId;
        dirty = true;
    }

    public override void OnLoad()
    {
        tutorialPlayeds ??= new();
        playingSteps ??= new();
        SubscribeCloud();
    }
}

using System.Collections;
using tevro;
using tevro.engine;

/// <summary>
/// The game's boot step: the player's language applies before the first screen shows, and the step
/// completes one second after the remote configuration has reported its fetch, whatever the result.
/// It listens from its wake, so a fetch that ends before the step starts is not missed, and one made after the
/// report reads the report kept; it hands the core handler's logins to the game. Hooks: Awake subscribes, OnStep
/// applies the language and starts the wait, OnDestroy unsubscribes.
/// </summary>
public class GameSystemsInit : BootStep
{
    /// <summary>Seconds of game time between the fetch's report and the step's end.</summary>
    public const float kSettleSeconds = 1f;

    public bool isLoadingDone;

    protected override void Awake()
    {
        base.Awake();
        CoreHandler.OnLoginEvent += OnLogin;
        FirebaseManager.OnRemoteConfigFetchedCompleted += OnRemoteConfigFetchedCompleted;
        isLoadingDone = false;
    }

    protected override void OnDestroy()
    {
        CoreHandler.OnLoginEvent -= OnLogin;
        FirebaseManager.OnRemoteConfigFetchedCompleted -= OnRemoteConfigFetchedCompleted;
        base.OnDestroy();
    }

    // The boot lives for the run, so the game hears every login of it, the boot's own included.
    private static void OnLogin(bool newDay) => GameManager.OnLoginDay(newDay);

    private void OnRemoteConfigFetchedCompleted(bool fetched)
    {
        GameUIManager.OnLoadRemoteConfigDone = fetched;
        Log.Info($"GameSystemsInit - remote configuration fetched: {fetched}");
        isLoadingDone = true;
    }

    protected override void OnStep()
    {
        // A step made after the report has nothing more to hear: the report stays readable.
        if (!isLoadingDone && FirebaseManager.RemoteConfigFetchReported) OnRemoteConfigFetchedCompleted(FirebaseManager.RemoteConfigFetched);
        LanguageSwitch.ApplyPlayerLanguage();
        StartRoutine(WaitForLoading());
    }

    private IEnumerator WaitForLoading()
    {
        var told = false;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (isLoadingDone) break;
            // Once, not every frame: a slow fetch would fill the log.
            if (!told) Log.Info("GameSystemsInit - still loading: waiting for the remote configuration");
            told = true;
        }
        yield return Wait.Seconds(kSettleSeconds);
        Log.Info("GameSystemsInit - loading done");
        Complete();
    }

    // No name of its own: the step keeps the base step's "Boot Step" in the log.
}

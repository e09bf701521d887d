using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>
/// Plays navigations: hides every visible popup, then sends the steps' game events one after another, each
/// after its delay in game time (one frame for a delay of 0 or less). Navigations run side by side; none is
/// queued or cancelled. One instance for the run.
/// </summary>
public class NavigationHandler : SingletonComponent<NavigationHandler>, IObservable
{
    private readonly ObserverProvider<NavigationHandler> provider = new();

    protected override void Awake()
    {
        base.Awake();
        AdoptForWholeRun();
    }

    /// <summary>Plays the navigation of that id; an unknown id only hides the popups.</summary>
    public void DoNavigate(int navigationId)
    {
        if (Game.Current is { } game) UIKit.For(game).Popups.HideAll();
        if (NavigationAsset.Ins?.FindNavigationData(navigationId) is not { } navigation)
        {
            Log.Warning($"NavigationHandler - no navigation with id {navigationId}");
            return;
        }
        StartRoutine(Walk(navigation.paths.ToArray()));
    }

    private IEnumerator Walk(NavigationPath[] paths)
    {
        foreach (var path in paths)
        {
            if (path is null) yield break;
            yield return path.delayTime > 0 ? Wait.Seconds(path.delayTime) : null;
            if (!Navigate(path.gameEventId)) yield break;
        }
    }

    /// <summary>Sends the game event of that id by its name; false (and a warning) when there is no such event.</summary>
    public bool Navigate(int pathId)
    {
        if (GameDefinitionAsset.Ins?.FindGameEvent(pathId) is not { } gameEvent)
        {
            Log.Warning($"NavigationHandler - no game event with id {pathId}; the navigation stops");
            return false;
        }
        MessageBus.SendGameEvent(gameEvent.name);
        return true;
    }

    public void Subscribe(string scope, Action<NavigationHandler> handler, bool notify)
    {
        provider.Subcribe(scope, handler);
        if (notify) handler(this);
    }

    public void Unsubscribe(string scope, Action<NavigationHandler> handler) => provider.Unsubscribe(scope, handler);

    public void Notify(params string[] scopes) => provider.Notify(this, scopes);
}

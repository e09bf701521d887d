using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>Asks the store whether a newer version is available and, when it is and is stale enough, starts the configured update flow.</summary>
public sealed class GameUpdator : SingletonComponent<GameUpdator>
{
    /// <summary>The store's update service, registered on the game by the program. Without it nothing is checked.</summary>
    public static IAppUpdateService? Store
    {
        get => GameServices.Current.Find<IAppUpdateService>();
        set
        {
            if (value is null) GameServices.Current.Remove<IAppUpdateService>();
            else GameServices.Current.Set(value);
        }
    }

    /// <summary>Starts the check in the background when the configuration asks for updates; returns at once.</summary>
    public void CheckForUpdate()
    {
        if (GlobalConfig.Ins is not { autoUpdate: true } config) return;
        if (Store is not { } store)
        {
            Log.Warning("GameUpdator: no in-app update service is set up; the update check is skipped");
            return;
        }
        _ = Check(store, config.stalenessDays, config.updateType == AppUpdateType.Immediate);
    }

    private static async Task Check(IAppUpdateService store, int stalenessDays, bool immediate)
    {
        try
        {
            var info = await store.RequestUpdateInfo();
            if (!info.Available) return;
            if (stalenessDays >= 1 && !(info.StalenessDays >= stalenessDays)) return;
            await store.StartUpdate(info, immediate);
        }
        catch (Exception ex)
        {
            Log.Error($"GameUpdator: the update check failed: {ex.Message}");
        }
    }
}

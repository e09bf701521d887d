using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The boot step that binds the player's records to their document in "Users" when the launch profile stores player
/// data in the cloud; otherwise it completes at once. A document that cannot be read is never created over: the read is
/// tried again a few times, then the boot goes on with the records kept locally for this run.
/// </summary>
public class SyncRemoteData : BootStep
{
    /// <summary>How often the document is asked for before the run goes on without it.</summary>
    public int readAttempts = 3;
    /// <summary>Seconds of real time between two attempts.</summary>
    public float retryDelay = 2f;

    protected override void OnStep()
    {
        if (GlobalConfig.Ins is not { StoreRemoteData: true })
        {
            Complete();
            return;
        }
        if (AuthenticateUser.WentOffline)
        {
            Log.Warning("SyncRemoteData: the sign-in went offline this run; the records stay local");
            Complete();
            return;
        }
        RemoteDataManager.SetFactory<FirestoreUserData>(new Firestore());
        // The order of the updaters is the order of the records' callbacks.
        UserCurrency.Ins?.CreateRemoteUpdater();
        UserData.Ins?.CreateRemoteUpdater();
        UserProgress.Ins?.CreateRemoteUpdater();
        UserInventory.Ins?.CreateRemoteUpdater();
        UserQuest.Ins?.CreateRemoteUpdater();
        UserShop.Ins?.CreateRemoteUpdater();
        UserOnlineReward.Ins?.CreateRemoteUpdater();
        UserArena.Ins?.CreateRemoteUpdater();
        UserStore.Ins?.CreateRemoteUpdater();
        UserTutorial.Ins?.CreateRemoteUpdater();
        Game.Current?.Scheduler.After(0.2, DoSyncRemoteData, this, realTime: true);
    }

    public async void DoSyncRemoteData()
    {
        // The user id at this moment names the document.
        var userId = UserData.UserId ?? "";
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await RemoteDataManager.GetOrCreate<FirestoreUserData>(FirestoreUserData.Collection, userId);
                break;
            }
            catch (Exception ex)
            {
                if (attempt >= readAttempts)
                {
                    Log.Error($"SyncRemoteData: the player's document could not be bound ({ex.Message}); the records stay local this run");
                    break;
                }
                Log.Warning($"SyncRemoteData: the player's document could not be bound ({ex.Message}); trying again in {retryDelay:0.#} s");
                await RealTime.Delay(retryDelay);
                if (!IsAlive) return;
            }
        }
        Complete();
    }

    public override string ToString() => "Sync Remote Data";
}

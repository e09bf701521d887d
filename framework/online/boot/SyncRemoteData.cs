using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The boot step that binds the player's records to their document in "Users" when the launch
/// profile stores player data in the cloud; otherwise it completes at once. A binding that fails
/// is logged and the boot goes on with the records kept locally.
/// </summary>
public class SyncRemoteData : BootStep
{
    protected override void OnStep()
    {
        if (GlobalConfig.Ins is not { StoreRemoteData: true })
        {
            Complete();
            return;
        }
        RemoteDataManager.SetFactory<FirestoreUserData>(new Firestore());
        // The order of the updaters is the order of the records' callbacks. The online-reward and arena
        // records bind after the shops, the store-pack record before the tutorials.
        UserCurrency.Ins?.CreateRemoteUpdater();
        UserData.Ins?.CreateRemoteUpdater();
        UserProgress.Ins?.CreateRemoteUpdater();
        UserInventory.Ins?.CreateRemoteUpdater();
        UserQuest.Ins?.CreateRemoteUpdater();
        UserShop.Ins?.CreateRemoteUpdater();
        UserStore.Ins?.CreateRemoteUpdater();
        UserTutorial.Ins?.CreateRemoteUpdater();
        Game.Current?.Scheduler.After(0.2, DoSyncRemoteData, this, realTime: true);
    }

    public async void DoSyncRemoteData()
    {
        try { await RemoteDataManager.GetOrCreate<FirestoreUserData>(FirestoreUserData.Collection, UserData.UserId ?? ""); }
        catch (Exception ex) { Log.Error($"SyncRemoteData: the player's document could not be bound ({ex.Message}); the records stay local this run"); }
        Complete();
    }

    public override string ToString() => "Sync Remote Data";
}

using System.Globalization;
using tevro.remotedata;

namespace tevro;

// The packs' side of the cloud document: the map "Stores", one entry per group by its id with its packs by
// their id, and the count "TotalPurchase". A rotation writes the whole group, a change of a pack that pack and
// the count. At sync the document wins, except for what changed here that the document has not confirmed
// (a pack obtained while the document was out of reach): that is pushed.
public partial class UserStore
{
    private const string kStores = "Stores";
    private const string kPackagesFormat = "Stores.{0}.Packages";
    private const string kTotalPurchase = "TotalPurchase";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        onGroupRefreshed += PushGroup;
        _onDeadlineRenewed += PushGroup;
        onPackageUpdated += PushPackage;
    }

    private static string StorePath(int groupId) => kStores + "." + Key(groupId);

    private static string PackagesPath(int groupId) => string.Format(CultureInfo.InvariantCulture, kPackagesFormat, groupId);

    /// <summary>The group's mirror record: its layer, its stored deadline and every pack it holds.</summary>
    internal RemoteStore ToRemote(InStorePackageGroup group) => new()
    {
        Id = group.Id,
        LayerId = group.LayerId,
        NextRefreshTime = group.RefreshTime,
        Packages = (groupDataMap.GetValueOrDefault(group.Id) ?? new()).ToDictionary(p => Key(p.DetailId), ToRemote),
    };

    private static RemoteInStorePackage ToRemote(InStorePackage pack) => Fill(new RemoteInStorePackage { Id = pack.DetailId }, pack);

    private static RemoteInStorePackage Fill(RemoteInStorePackage remote, InStorePackage pack)
    {
        remote.Active = pack.Active;
        remote.Quantity = pack.Quantity;
        remote.PurchaseCount = pack.PurchaseCount;
        remote.PromotionEndTime = pack.PromotionEndTime;
        return remote;
    }

    private void PushGroup(InStorePackageGroup group)
    {
        if (Mirror(StorePath(group.Id)) is not { } data) return;
        var entry = ToRemote(group);
        (data.Stores ??= new())[Key(group.Id)] = entry;
        data.AddRequest(kStores, Key(group.Id), entry);
    }

    private void PushPackage(InStorePackage pack)
    {
        var path = PackagesPath(pack.GroupId);
        if (Mirror(path + "." + Key(pack.DetailId)) is { } data && data.Stores?.GetValueOrDefault(Key(pack.GroupId)) is { } store)
        {
            var remote = Fill(store.Packages?.GetValueOrDefault(Key(pack.DetailId)) ?? new RemoteInStorePackage { Id = pack.DetailId }, pack);
            (store.Packages ??= new())[Key(pack.DetailId)] = remote;
            data.AddRequest(path, Key(pack.DetailId), remote);
        }
        PushTotal();
    }

    private void PushTotal()
    {
        if (Mirror(kTotalPurchase) is not { } data) return;
        data.TotalPurchase = totalBuy;
        data.AddRequest(kTotalPurchase, totalBuy);
    }

    /// <summary>At login with cloud storage on: every synced group the document lacks is written into it.</summary>
    public virtual void CorrectSyncStores()
    {
        if (RemoteData is null) return;
        foreach (var group in groups.Values)
            if (group.Detail is { sync: true } && RemoteData.Stores?.ContainsKey(Key(group.Id)) != true) PushGroup(group);
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        data.Stores = groups.Values.Where(g => g.Detail is { sync: true }).ToDictionary(g => Key(g.Id), ToRemote);
        data.AddRequest(kStores, data.Stores);
        // Packs obtained before the document existed are not forgotten by the next device.
        if (totalBuy > 0) PushTotal();
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (data.Stores is not { Count: > 0 })
        {
            OnRemoteDataCreated(data);
            return;
        }
        if (IsUnsentUnder(kTotalPurchase)) PushTotal();
        else totalBuy = data.TotalPurchase;
        foreach (var remote in data.Stores.Values.ToArray())
        {
            if (remote is null || FindGroupDetail(remote.Id) is not { } detail) continue;
            if (FindGroup(remote.Id) is { } held && IsUnsentUnder(StorePath(remote.Id)))
            {
                PushGroup(held);
                continue;
            }
            var group = GetOrCreateGroup(detail);
            group.refreshTime.SetLocalTime(LocalTime(remote.NextRefreshTime));
            foreach (var entry in (remote.Packages ?? new()).Values)
            {
                if (entry is null) continue;
                var pack = Find(entry.Id);
                if (pack is null)
                {
                    if (FindDetail(entry.Id) is not { } packDetail || packDetail.groupId != group.Id) continue;
                    pack = CreateNew(packDetail);
                    Add(pack);
                }
                else if (pack.GroupId != group.Id) continue;
                pack.Take(entry.Active, entry.Quantity, entry.PurchaseCount, LocalTime(entry.PromotionEndTime));
            }
            Notify(group.Scope, RefreshScope(group.Id));
        }
        dirty = true;
    }

    private static DateTime LocalTime(DateTime stored) => stored.Kind == DateTimeKind.Utc ? stored.ToLocalTime() : stored;
}

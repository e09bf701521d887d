using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's store packs by pack group: which packs are on offer, their stock, how often each was obtained,
/// and <see cref="TotalBuy"/> over all. Groups that do not rotate are made at load with every pack; rotating
/// groups are made at their first login and rotated at the first login of each new day. Scopes: a pack's id,
/// a group's id, and "Refresh" + a group's id (the group's set of packs changed). Hooks: OnLoad (after the
/// grouped base) binds the packs to their groups and, with cloud storage on, attaches the document writers.
/// </summary>
public partial class UserStore : RemotableUserDataGroup<FirestoreUserData, InStorePackage, IAPPackage, InStorePackageGroup, IAPPackageGroup>
{
    public const string kRefresh = "Refresh";

    [Saved] internal int totalBuy;

    public event Action<InStorePackageGroup> onGroupUpdated = delegate { };
    public event Action<InStorePackageGroup> onGroupRefreshed = delegate { };
    public event Action<InStorePackage> onPackageUpdated = delegate { };
    public event Action<InStorePackage> onPackageActive = delegate { };

    public static UserStore? Ins => LocalData.Get<UserStore>();

    /// <summary>Packs obtained in all; never reset.</summary>
    public int TotalBuy => totalBuy;

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
    public static string RefreshScope(int groupId) => kRefresh + Key(groupId);
    private static string UserKey => UserData.UserId ?? "";

    // ---- load

    public override void OnLoad()
    {
        datas ??= new();
        groups ??= new();
        base.OnLoad();
        foreach (var group in groups.Values) group.OnLoad();
        foreach (var pack in datas.Values)
        {
            pack.OnLoad();
            pack.Group = FindGroup(pack.GroupId);
        }
        SubscribeCloud();
    }

    protected override bool AutoCreateNewGroup(IAPPackageGroup group) => !group.refreshConfig.enabled;

    // A rotating group offers what its last rotation drew; a load adds nothing to it.
    protected override bool ShouldUpdateGroup(InStorePackageGroup group) => !group.Refreshable;

    protected override InStorePackage CreateNew(IAPPackage detail) => new(detail, FindGroup(detail.groupId));

    protected override IAPPackage? FindDetail(int detailId) => IAPPackageAsset.Ins?.Find(detailId);

    protected override List<IAPPackage> FindDetailsByGroup(int groupId) => IAPPackageAsset.Ins?.FindByGroup(groupId) ?? new();

    protected override InStorePackageGroup CreateNewGroup(IAPPackageGroup groupDetail) => new(groupDetail);

    protected override IAPPackageGroup? FindGroupDetail(int groupId) => IAPPackageAsset.Ins?.FindGroup(groupId);

    protected override IAPPackageGroup? FindGroupDetail(IAPPackage detail) => IAPPackageAsset.Ins?.FindGroup(detail.groupId);

    protected override List<IAPPackageGroup> GroupDetails() => IAPPackageAsset.Ins?.Groups ?? new();

    public IEnumerable<InStorePackage> Packages => datas.Values;

    // ---- questions of the screens

    /// <summary>A new list of the group's active packs; empty for a group the player does not have.</summary>
    public List<InStorePackage> FindActiveInGroup(int groupId) =>
        groups.ContainsKey(groupId) ? FindByGroup(groupId, p => p.Active) : new List<InStorePackage>();

    /// <summary>Whether some active pack of the group that can be obtained now is free.</summary>
    public bool HaveFreePackage(int groupId) =>
        groups.ContainsKey(groupId) && FindByGroup(groupId).Exists(p => p.Available && p.Free);

    /// <summary>Puts a held pack on offer when it is not; the pack, or none when the player holds no such pack.</summary>
    public InStorePackage? FindAndActive(int packageId)
    {
        if (Find(packageId) is not { } pack) return null;
        if (pack.Activate())
        {
            DirtyAndNotify(pack.Scope);
            onPackageUpdated(pack);
        }
        return pack;
    }

    // ---- logins

    private IEnumerable<IAPPackageGroup> RotatingGroups() => GroupDetails().Where(g => g is { refreshConfig.enabled: true }).ToList();

    /// <summary>
    /// A login on the same day: a rotating group the player lacks is made and rotated; a held one reads its
    /// deadline, and one that offers every pack takes the packs newly defined for it.
    /// </summary>
    public virtual void UpdateLogin()
    {
        foreach (var detail in RotatingGroups())
        {
            if (FindGroup(detail.id) is not { } group)
            {
                RefreshGroupAsync(GetOrCreateGroup(detail));
                continue;
            }
            Observe(group.refreshTime.GetTime(UserKey), "the deadline of group " + group.Scope);
            if (detail.refreshConfig.limit.type != LimitType.Unlimit) continue;
            foreach (var packDetail in FindDetailsByGroup(detail.id))
            {
                if (Contains(packDetail.id)) continue;
                var pack = CreateNew(packDetail);
                Add(pack);
                dirty = true;
                onPackageUpdated(pack);
            }
        }
    }

    /// <summary>The first login of a new day: every rotating group is asked to rotate; nobody waits for it.</summary>
    public virtual Task UpdateNewDayLogin()
    {
        foreach (var detail in RotatingGroups()) RefreshGroupAsync(GetOrCreateGroup(detail));
        return Task.CompletedTask;
    }

    /// <summary>Rotates the group when its deadline has passed, else tells its screens; started and not awaited.</summary>
    public void RefreshGroupAsync(InStorePackageGroup group) => Observe(RefreshWhenDue(group), "the rotation of group " + group.Scope);

    private async Task RefreshWhenDue(InStorePackageGroup group)
    {
        // A deadline that cannot be read ends the request before anything changes.
        var deadline = await group.refreshTime.GetTime(UserKey);
        if (deadline <= Time.LocalNow)
        {
            RefreshGroup(group);
            Observe(UpdateRefreshTimeAndNotify(group), "the deadline renewal of group " + group.Scope);
        }
        else Notify(group.Scope);
    }

    /// <summary>Draws the group's packs anew: its layer, then every pack, or the ones always shown and others drawn up to the limit.</summary>
    public void RefreshGroup(InStorePackageGroup group)
    {
        if (group.Detail is not { } detail) return;
        group.UpdateLayer();
        RemoveByGroup(group.Id);
        var candidates = FindDetailsByGroup(group.Id);
        candidates.RemoveAll(c => c is null);
        var chosen = new List<IAPPackage>();
        if (detail.refreshConfig.limit.type == LimitType.ByAmount)
        {
            chosen.AddRange(candidates.Where(c => c.showAlways));
            candidates.RemoveAll(c => c.showAlways);
            var limit = detail.refreshConfig.limit.value;
            while (chosen.Count < limit && candidates.Count > 0)
            {
                var at = GameRandom.Range(0, candidates.Count);
                chosen.Add(candidates[at]);
                candidates.RemoveAt(at);
            }
        }
        else chosen.AddRange(candidates);
        foreach (var packDetail in chosen) Add(CreateNew(packDetail));
    }

    private async Task UpdateRefreshTimeAndNotify(InStorePackageGroup group)
    {
        DirtyAndNotify(group.Scope, RefreshScope(group.Id));
        onGroupRefreshed(group);
        await group.refreshTime.UpdateTime(UserKey, group.Detail?.refreshConfig.period);
        DirtyAndNotify(group.Scope);
        // The document learns the renewed deadline too, not only the passed one written with the rotation.
        _onDeadlineRenewed?.Invoke(group);
    }

    [NonSerialized] private Action<InStorePackageGroup>? _onDeadlineRenewed;

    // ---- obtaining

    /// <summary>Records one obtained pack: the total and the pack's count rise, a limited stock falls; saved at once.</summary>
    public void UpdateBuyPackage(InStorePackage? pack)
    {
        if (pack is null || !Contains(pack.DetailId)) return;
        totalBuy++;
        pack.UpdateBuy();
        Notify(pack.Scope, Key(pack.GroupId));
        onPackageUpdated(pack);
        try { Save(); }
        catch (Exception ex)
        {
            dirty = true;
            Log.Error($"UserStore: could not save after pack {pack.Scope} was obtained: {ex.Message}; it is written in the next save round");
        }
    }

    private static async void Observe(Task running, string what)
    {
        try { await running; }
        catch (Exception ex) { Log.Error($"UserStore: {what} failed: {ex.Message}"); }
    }
}

using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The list of one group's active packs, one <see cref="UIIAPPackage"/> row each under this object (made anew from
/// the pack's own row template, else the first row), optionally ordered by status, with the group's rotation
/// countdown. It follows the group's rotations, deadline renewals and grants. Hooks: OnEnable subscribes to the
/// group and fills the list; OnDisable unsubscribes.
/// </summary>
public class UIIAPPackageGroup : Component, IObserver
{
    public IAPGroupId groupId = new();
    public UICountDownTime? refreshTime;
    /// <summary>Packs that cost and are in stock first, then free ones, then sold-out ones.</summary>
    public bool statusSort;
    public UIPackageContainer container = new();

    private UserStore? _watched;

    public InStorePackageGroup? group { get; private set; }

    protected override void OnEnable()
    {
        if (groupId.id == -1 || UserStore.Ins is not { } store) return;
        group = store.FindGroup(groupId);
        _watched = store;
        // A rotating group the player does not have yet is made by a login: the list fills when it rotates.
        store.Subscribe(this, groupId.ToString());
    }

    protected override void OnDisable()
    {
        _watched?.Unsubscribe(this);
        _watched = null;
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        if (UserStore.Ins is not { } store) return;
        group ??= store.FindGroup(groupId);
        var packs = store.FindActiveInGroup(groupId);
        if (statusSort) packs = packs.OrderByDescending(Status).ToList();
        container.SetList(SceneObject, packs, onUpdated: null);
        OnPostUpdatePackages();
        if (refreshTime is null) return;
        var rotates = group?.Refreshable ?? false;
        refreshTime.SceneObject.SetActive(rotates);
        if (rotates) refreshTime.StartWithDuration((float)group!.LastSeconds);
    }

    /// <summary>1 for a pack that costs and is in stock, 0 for a free one, -1 for a sold-out one that costs.</summary>
    public static int Status(InStorePackage pack) => pack.Free ? 0 : pack.OutStock ? -1 : 1;

    /// <summary>After the rows are bound; nothing by default.</summary>
    public virtual void OnPostUpdatePackages() { }

    /// <summary>The rows of a group list, made anew at every binding: a pack's own template when it names one, else the first row.</summary>
    public class UIPackageContainer : UIListContainer<InStorePackage, UIIAPPackage>
    {
        public UIPackageContainer() : base(nameof(UIIAPPackageGroup)) => replaceTemplate = true;

        public override UIIAPPackage? GetTemplate(InStorePackage element, int index) =>
            (element.Detail?.customTemplate is { Length: > 0 } name ? Templates.Get(name)?.GetComponent<UIIAPPackage>() : null)
            ?? base.GetTemplate(element, index);
    }
}

/// <summary>
/// A group's rotation countdown, shown only for a group that rotates. Hooks: Start binds the group and, for one
/// that rotates, subscribes to it (the countdown restarts at each rotation and renewal); OnDestroy unsubscribes.
/// </summary>
public class UIIAPPackageGroupRefreshTime : Component, IObserver
{
    public IAPGroupId groupId = new();
    public UICountDownTime? refreshTime;

    private UserStore? _watched;

    public InStorePackageGroup? group { get; private set; }

    protected override void Start()
    {
        if (groupId.id == -1 || UserStore.Ins is not { } store) return;
        group = store.FindGroup(groupId);
        var rotates = group?.Refreshable ?? IAPPackageAsset.Ins?.FindGroup(groupId)?.refreshConfig.enabled ?? false;
        SceneObject.SetActive(rotates);
        if (!rotates) return;
        _watched = store;
        store.Subscribe(this, groupId.id.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy() => _watched?.Unsubscribe(this);

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        group ??= UserStore.Ins?.FindGroup(groupId);
        if (group is not null) refreshTime?.StartWithDuration((float)group.LastSeconds);
    }
}

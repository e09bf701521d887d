using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The player's state of one shop: the items on offer, the content layer they came from and the rotation
/// deadline. A fixed shop offers its entries; a rotating one draws a new selection once its deadline has passed
/// (the core tick asks every 0.5 s). A rotation keeps the current items until the deadline is renewed and the
/// new selection drawn; its request flag is cleared however it ends.
/// </summary>
[Serializable]
public class Shop
{
    [Saved] internal int shopId;
    [Saved] internal SynchronizableTime refreshTime = new();
    [Saved] internal Dictionary<int, ShopItem> shopItems = new();
    [Saved] internal int layerId = -1;
    /// <summary>Entries of a fixed shop sold out and removed: they do not come back at the next load.</summary>
    [Saved] internal List<int> removedItems = new();
    [NonSerialized] private bool refreshing;
    // Set while rotations fail, so a server that stays away is reported once.
    [NonSerialized] private bool _failing;
    [NonSerialized] internal UserShop? owner;

    public Shop() { }

    /// <summary>An empty shop whose deadline has passed.</summary>
    public Shop(ShopDetail detail)
    {
        shopId = detail.id;
        refreshTime = new SynchronizableTime(detail.id);
    }

    public int Id => shopId;
    public ShopDetail? Detail => ShopAsset.Ins?.FindShop(shopId);
    public ShopType Type => Detail?.type ?? ShopType.List;
    public int LayerId => layerId;
    public DateTime RefreshTime => refreshTime.LocalTime;

    /// <summary>A new list of the items, in the order they were made.</summary>
    public List<ShopItem> ShopItems => new(shopItems.Values);

    /// <summary>Seconds from now to the stored deadline; negative once passed.</summary>
    public double LastSeconds => refreshTime.DiffSeconds;

    /// <summary>The shop's definition switches rotation on.</summary>
    public virtual bool RefreshEnabled => Detail?.refreshConfig.enabled ?? false;

    /// <summary>Rotation on, its deadline passed, and no rotation running.</summary>
    public virtual bool CanRefresh => RefreshEnabled && refreshTime.LocalTime < Time.LocalNow && !refreshing;

    public bool Refreshing => refreshing;

    /// <summary>Some limited item left costs nothing; unlimited free items do not count.</summary>
    public bool HaveFreeItem => shopItems.Values.Any(i => i.quantity > 0 && i.Price is { value: 0 });

    public string Scope => shopId.ToString(CultureInfo.InvariantCulture);

    private UserShop? Owner => owner ?? UserShop.Ins;

    private static string Key => UserData.UserId ?? "";

    public ShopItem? FindShopItem(int detailId) => shopItems.GetValueOrDefault(detailId);

    /// <summary>Watches the item and holds it under its entry's id.</summary>
    public void Add(ShopItem item)
    {
        item.OnUpdated -= OnItemUpdated;
        item.OnUpdated += OnItemUpdated;
        shopItems[item.detailId] = item;
    }

    /// <summary>Stops watching the item, takes it out and announces it.</summary>
    public void Remove(ShopItem item)
    {
        item.OnUpdated -= OnItemUpdated;
        if (!shopItems.Remove(item.detailId)) return;
        if (!RefreshEnabled && !removedItems.Contains(item.detailId)) removedItems.Add(item.detailId);
        Owner?.NotifyShopItemRemoved(this, item);
    }

    /// <summary>Tells the shop's screens without marking the record changed.</summary>
    public void Notify() => Owner?.Notify(Scope);

    private void OnItemUpdated(ShopItem item)
    {
        if (Detail is { removeItemOutStock: true } && item.quantity == 0) Remove(item);
        else Owner?.NotifyShopItemUpdated(this, item);
    }

    /// <summary>Binds the items to their entries (of the layer they came from, or the shop's own); items without one are dropped.</summary>
    public void OnLoad()
    {
        shopItems ??= new();
        removedItems ??= new();
        refreshTime ??= new SynchronizableTime(shopId);
        if (Detail is not { } detail || ShopAsset.Ins is not { } asset) return;
        foreach (var (id, item) in shopItems.ToArray())
            if (item is null) shopItems.Remove(id);
        Func<int, ShopItemDetail?> entryOf;
        if (detail.layerEnabled && layerId != -1)
        {
            var copy = asset.GetShopLayer(asset.GetLayerById(layerId), detail);
            entryOf = id => copy?.shopItems.Find(e => e is not null && e.id == id);
        }
        else
        {
            if (detail.activeOnLoad && !detail.refreshConfig.enabled)
                foreach (var entry in asset.FindByGroup(detail.id))
                    if (!shopItems.ContainsKey(entry.id) && !removedItems.Contains(entry.id)) shopItems[entry.id] = new ShopItem(entry);
            entryOf = asset.FindItem;
        }
        foreach (var (id, item) in shopItems.ToArray())
        {
            if (entryOf(item.detailId) is not { } entry)
            {
                shopItems.Remove(id);
                continue;
            }
            item.Bind(entry);
            Add(item);
        }
    }

    /// <summary>Starts a rotation and returns at once; one already running, or a deadline not yet passed (unless forced), leaves the items as they are.</summary>
    public virtual void DoRefreshAsync(bool forced) => _ = Request(forced);

    private async Task Request(bool forced)
    {
        if (refreshing) return;
        refreshing = true;
        try
        {
            if (forced || await refreshTime.GetTime(Key) <= Time.LocalNow) await DoRefresh();
            else Notify();
            _failing = false;
        }
        catch (Exception ex)
        {
            if (!_failing) Log.Error($"UserShop: shop {Scope} did not rotate ({ex.Message}); it keeps its items and tries again at its next check");
            _failing = true;
        }
        finally { refreshing = false; }
    }

    /// <summary>
    /// The rotation: a new selection drawn from the shop's entries (or its copy in the active content layer), the
    /// deadline renewed, then the selection put in place of the items. A failed renewal leaves the items; a draw
    /// of nothing keeps them until the next rotation.
    /// </summary>
    public async Task DoRefresh()
    {
        if (Detail is not { } detail) return;
        var (drawn, layer) = Draw(detail);
        await refreshTime.UpdateTimeBySecond(Key, detail.refreshConfig.period * 60);
        if (drawn.Count == 0) Log.Warning($"UserShop: shop {Scope} ({detail.name}) drew no items; it keeps the ones it has until its next rotation");
        else Replace(drawn, layer);
        Owner?.NotifyShopRefresh(this);
    }

    /// <summary>Puts a new set of items, drawn from the layer given, in place of the ones held.</summary>
    internal void Replace(List<ShopItem> items, int layer)
    {
        foreach (var item in shopItems.Values) item.OnUpdated -= OnItemUpdated;
        shopItems = new();
        layerId = layer;
        removedItems.Clear();
        foreach (var item in items) Add(item);
    }

    private static (List<ShopItem> Items, int LayerId) Draw(ShopDetail detail)
    {
        var asset = ShopAsset.Ins!;
        var candidates = asset.FindByGroup(detail.id);
        var layerId = -1;
        var active = asset.GetActiveLayer();
        if (asset.GetShopLayer(active, detail) is { shopItems.Count: > 0 } copy)
        {
            layerId = active!.id;
            candidates = new List<ShopItemDetail>(copy.shopItems);
        }
        candidates.RemoveAll(c => c is null);
        var chosen = new List<ShopItemDetail>();
        var maxSlot = detail.refreshConfig.maxSlot;
        switch (detail.type)
        {
            case ShopType.List when maxSlot <= 0:
                chosen.AddRange(candidates);
                break;
            case ShopType.List:
                var ones = candidates.FindAll(c => c.kind == ShopItemKind.One);
                candidates.RemoveAll(c => c.kind == ShopItemKind.One);
                if (ones.Count > 0) chosen.Add(ones[GameRandom.Range(0, ones.Count)]);
                while (chosen.Count < maxSlot && candidates.Count > 0)
                {
                    var at = GameRandom.Range(0, candidates.Count);
                    chosen.Add(candidates[at]);
                    candidates.RemoveAt(at);
                }
                break;
            case ShopType.Slot:
                foreach (var slot in candidates.GroupBy(c => c.slot))
                {
                    var group = slot.ToList();
                    chosen.Add(group[GameRandom.Range(0, group.Count)]);
                }
                break;
        }
        return (chosen.ConvertAll(e => new ShopItem(e)), layerId);
    }

    public override string ToString() => Detail?.name ?? Scope;
}

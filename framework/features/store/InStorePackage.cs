using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The player's state of one store pack: whether it is on offer, how many are left (-1 unlimited), how often it
/// was obtained, its promotion window and, once drawn, its own reward lines, which from then on are the pack's
/// bundle for display and for granting. A pack made with <c>activeOnLoad</c> activates itself at once.
/// </summary>
[Serializable]
public class InStorePackage : DataObject<IAPPackage>, IStorePack
{
    [Saved] internal bool active;
    [Saved] internal DateTime promotionEndTime;
    [Saved] internal int quantity = -1;
    [Saved] internal int purchaseCount;
    [Saved] internal List<BaseReward> rewards = new();
    [NonSerialized] private InStorePackageGroup? _group;
    [NonSerialized] private RewardDetail? _ownBundle;

    public InStorePackage() { }

    /// <summary>A new pack of the definition: the definition's stock, no promotion, no own rewards; active at once when the definition says so.</summary>
    public InStorePackage(IAPPackage package, InStorePackageGroup? group = null) : base(package)
    {
        _group = group;
        quantity = package.quantity;
        promotionEndTime = Time.LocalNow.Date.AddDays(-1);
        if (package.activeOnLoad) Activate();
    }

    public override IAPPackage? GetDetail() => IAPPackageAsset.Ins?.Find(detailId);

    /// <summary>The player's group of the pack, looked up once.</summary>
    public InStorePackageGroup? Group
    {
        get => _group ??= UserStore.Ins?.FindGroup(GroupId);
        internal set => _group = value;
    }

    public int GroupId => Detail?.groupId ?? -1;
    public int Quantity => quantity;
    public int PurchaseCount => purchaseCount;
    public float EffectiveValue => Detail?.effectiveValue ?? 0;
    public bool Active => active;
    /// <summary>On offer and in stock: only then can it be obtained.</summary>
    public bool Available => active && quantity != 0;
    public bool OutStock => quantity == 0;
    public bool Free => Detail is { free: true };
    public DateTime PromotionEndTime => promotionEndTime;
    public bool InPromotion => promotionEndTime > Time.LocalNow;
    public double PromotionLastSeconds => (promotionEndTime - Time.LocalNow).TotalSeconds;

    /// <summary>The lines drawn for this pack, in their order; empty while it uses its definition's bundle.</summary>
    public IReadOnlyList<BaseReward> OwnRewards => rewards;

    /// <summary>The store product to ask for: the promotion's while in promotion, when it has one.</summary>
    public string ProductId => Detail is not { } detail ? ""
        : InPromotion && !string.IsNullOrEmpty(detail.promotionProductId) ? detail.promotionProductId : detail.productId;

    /// <summary>The bundle shown and granted: the pack's own lines when it has drawn some, else the first bundle of its group's layer.</summary>
    public virtual RewardDetail? RewardDetail
    {
        get
        {
            if (rewards.Count > 0) return _ownBundle ??= new RewardDetail(rewards);
            return Bundles().FirstOrDefault();
        }
    }

    private List<RewardDetail> Bundles() =>
        Detail is not { } detail ? new() : Group?.GetRewards(detail) ?? detail.rewards;

    /// <summary>Puts the pack on offer; false when it already was. Opens its promotion and draws its rewards as its definition says.</summary>
    public bool Activate()
    {
        if (active) return false;
        active = true;
        if (Detail is { promotedOnActive: true } detail) promotionEndTime = Time.LocalNow.AddMinutes(detail.promotionDuration);
        DrawRewards();
        return true;
    }

    /// <summary>Draws the pack's rewards again as at activation; the owner marks and announces the change.</summary>
    public void RefreshRewards()
    {
        DrawRewards();
        UserStore.Ins?.DirtyAndNotify(Scope);
    }

    /// <summary>One more obtained: the count rises and a limited stock falls (never below 0).</summary>
    public void UpdateBuy()
    {
        purchaseCount++;
        if (quantity > 0) quantity--;
    }

    public string Scope => detailId.ToString(CultureInfo.InvariantCulture);

    internal void OnLoad()
    {
        rewards ??= new();
        rewards.RemoveAll(r => r is null);
        _ownBundle = null;
    }

    internal void Take(bool active, int quantity, int purchaseCount, DateTime promotionEndTime)
    {
        this.active = active;
        this.quantity = Math.Max(-1, quantity);
        this.purchaseCount = Math.Max(0, purchaseCount);
        this.promotionEndTime = promotionEndTime;
    }

    private void DrawRewards()
    {
        if (Detail is not { } detail) return;
        if (detail.useMultiRewards) ChooseBundle();
        if (!detail.randomOnActive) return;
        if (!detail.useMultiRewards) CopyLines(RewardDetail);
        foreach (var line in rewards) if (line is ItemReward { type: ItemRewardType.Random } item) Resolve(item);
        _ownBundle = null;
    }

    private void ChooseBundle()
    {
        var bundles = Bundles();
        if (bundles.Count == 0) return;
        CopyLines(bundles[GameRandom.Range(0, bundles.Count)]);
    }

    private void CopyLines(RewardDetail? bundle)
    {
        var copies = new List<BaseReward>();
        if (bundle is not null)
            foreach (var line in Lines(bundle)) copies.Add((BaseReward)line.Clone());
        rewards = copies;
        _ownBundle = null;
    }

    private static IEnumerable<BaseReward> Lines(RewardDetail bundle)
    {
        foreach (var line in bundle.chests) if (line is not null) yield return line;
        foreach (var line in bundle.currencies) if (line is not null) yield return line;
        foreach (var line in bundle.items) if (line is not null) yield return line;
        foreach (var line in bundle.stats) if (line is not null) yield return line;
    }

    // A table that draws nothing leaves the line as it is: the grant draws again, and logs if it still cannot.
    private void Resolve(ItemReward line)
    {
        // The inventory answers which items a table may draw.
        _ = UserInventory.Ins;
        var table = ItemAsset.Ins?.FindRandomDetail(line.contentId);
        if (table?.DoRandom() is not { } drawn)
        {
            Log.Error($"UserStore - pack {Scope} ({Detail?.name}) could not draw its random item from table {line.contentId.ToString(CultureInfo.InvariantCulture)}: {(table is null ? "no such table" : "the table has nothing to draw")}");
            return;
        }
        line.contentId = drawn.contentId;
        line.type = ItemRewardType.Specific;
        // The drawn entry's stats set the granted item apart, as when the granter draws.
        line.stats = drawn.stats ?? Array.Empty<DistinctStat>();
    }
}

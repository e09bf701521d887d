using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The player's state of one item on offer: how many are left (-1 unlimited) and, for an entry that
/// draws from a random table, the item drawn. Its entry (<see cref="Detail"/>) is bound again after every load.
/// </summary>
[Serializable]
public class ShopItem
{
    [Saved] internal int detailId = -1;
    [Saved] internal int quantity = -1;
    [Saved] internal int contentId = -1;
    [NonSerialized] private ShopItemDetail? _detail;

    /// <summary>The quantity changed.</summary>
    public event Action<ShopItem> OnUpdated = delegate { };

    public ShopItem() { }

    /// <summary>A new item of the entry: its stock, and for a random entry one item drawn from its table.</summary>
    public ShopItem(ShopItemDetail detail)
    {
        detailId = detail.id;
        quantity = detail.quantity;
        contentId = detail.type == ShopItemType.Random ? Draw(detail.contentId) : -1;
        _detail = detail;
    }

    public int DetailId => detailId;
    public int Quantity => quantity;
    public bool Unlimited => quantity == -1;
    public bool OutStock => quantity == 0;
    public ShopItemDetail? Detail => _detail;
    public ShopItemType Type => _detail?.type ?? ShopItemType.All;

    /// <summary>The drawn item of a random entry, else the entry's content.</summary>
    public int ContentId => contentId != -1 ? contentId : _detail?.contentId ?? -1;
    public int ContentValue => _detail?.contentValue ?? 0;
    public PriceConfig? Price => _detail?.price;

    /// <summary>The entry's own icon, else the content's: a currency's big icon, an item's, a chest's, the drawn item's.</summary>
    public string? Icon
    {
        get
        {
            if (_detail is not { } detail) return null;
            if (!string.IsNullOrEmpty(detail.icon)) return detail.icon;
            return detail.type switch
            {
                ShopItemType.Currency => GameDefinitionAsset.Ins?.FindCurrency(detail.contentId)?.bigIcon,
                ShopItemType.Item => ItemAsset.Ins?.Find(detail.contentId)?.icon,
                ShopItemType.Chest => ChestAsset.Ins?.Find(detail.contentId)?.icon,
                ShopItemType.Random => contentId == -1 ? null : ItemAsset.Ins?.Find(contentId)?.icon,
                _ => null,
            };
        }
    }

    /// <summary>The UI template of the item sold (of the drawn one for a random entry); none for other kinds.</summary>
    public SceneObject? ItemTemplate => Type switch
    {
        ShopItemType.Item => ItemAsset.Ins?.Find(ContentId)?.UITemplate,
        ShopItemType.Random => contentId == -1 ? null : ItemAsset.Ins?.Find(contentId)?.UITemplate,
        _ => null,
    };

    internal void Bind(ShopItemDetail detail) => _detail = detail;

    /// <summary>Adds to the quantity, never below 0, and raises <see cref="OnUpdated"/>; an unlimited item stays as it is.</summary>
    public void AddQuantity(int amount)
    {
        if (Unlimited) return;
        quantity = (int)Math.Clamp((long)quantity + amount, 0, int.MaxValue);
        OnUpdated(this);
    }

    /// <summary>
    /// Whether the content can be granted: its definition exists, and a random entry has an item (drawn now when the
    /// first draw gave none). Nothing is charged or granted before this holds.
    /// </summary>
    public bool CanGrant(out string reason)
    {
        reason = "";
        if (_detail is not { } detail)
        {
            reason = $"item {Id(detailId)} has no entry";
            return false;
        }
        if (detail.type == ShopItemType.Random && contentId == -1)
        {
            contentId = Draw(detail.contentId);
            if (contentId == -1)
            {
                reason = $"random table {Id(detail.contentId)} draws no item";
                return false;
            }
        }
        var content = ContentId;
        var known = detail.type switch
        {
            ShopItemType.Currency => UserCurrency.Get(content) is not null,
            ShopItemType.Item or ShopItemType.Random => ItemAsset.Ins?.Find(content) is not null,
            ShopItemType.Chest => ChestAsset.Ins?.Find(content) is not null,
            _ => false,
        };
        if (!known) reason = detail.type == ShopItemType.All ? "its kind grants nothing" : $"{detail.type} {Id(content)} does not exist";
        return known;
    }

    private static int Draw(int tableId)
    {
        // The inventory answers which items a table may draw.
        _ = UserInventory.Ins;
        return ItemAsset.Ins?.FindRandomDetail(tableId)?.DoRandom()?.contentId ?? -1;
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => _detail?.name ?? Id(detailId);
}

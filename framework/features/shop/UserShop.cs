using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's currency shops, one <see cref="Shop"/> per shop definition that has been made: fixed shops at
/// load, rotating ones at the first login, others from the cloud document. Scopes: a shop's id (any change of
/// the shop) and an item's entry id (its quantity). Hooks: OnLoad drops shops whose definition is gone, makes
/// the fixed shops, binds every shop's items and, with cloud storage on, attaches the document writers.
/// </summary>
public partial class UserShop : RemotableUserData<FirestoreUserData>
{
    [Saved] internal Dictionary<int, Shop> shops = new();

    public event Action<Shop> OnShopRefresh = delegate { };
    public event Action<Shop, ShopItem> OnShopItemUpdated = delegate { };
    public event Action<Shop, ShopItem> OnShopItemRemoved = delegate { };

    public static UserShop? Ins => LocalData.Get<UserShop>();

    /// <summary>A new list of the player's shops.</summary>
    public static List<Shop> Shops => Ins?.AllShops() ?? new List<Shop>();

    protected virtual List<Shop> AllShops() => new(shops.Values);

    public static Shop? Find(int shopId) => Ins?.shops.GetValueOrDefault(shopId);

    /// <summary>The shop's items; empty for a shop the player does not have.</summary>
    public static List<ShopItem> FindShopItems(int shopId) => Find(shopId)?.ShopItems ?? new List<ShopItem>();

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    public override void OnLoad()
    {
        base.OnLoad();
        shops ??= new();
        var asset = ShopAsset.Ins;
        foreach (var (id, shop) in shops.ToArray())
            if (shop is null || asset?.FindShop(id) is null)
            {
                shops.Remove(id);
                dirty = true;
            }
        foreach (var detail in asset?.Shops ?? new())
        {
            if (!detail.activeOnLoad || detail.refreshConfig.enabled || shops.ContainsKey(detail.id)) continue;
            var shop = Adopt(new Shop(detail));
            foreach (var entry in asset!.FindByGroup(detail.id)) shop.Add(new ShopItem(entry));
            dirty = true;
        }
        foreach (var shop in shops.Values)
        {
            shop.owner = this;
            shop.OnLoad();
        }
        SubscribeCloud();
    }

    private Shop Adopt(Shop shop)
    {
        shop.owner = this;
        shops[shop.Id] = shop;
        return shop;
    }

    /// <summary>Every login: the rotating shops active on load are made when missing and asked to rotate when due.</summary>
    public virtual void UpdateLogin()
    {
        foreach (var detail in ShopAsset.Ins?.Shops ?? new())
        {
            if (!detail.activeOnLoad || !detail.refreshConfig.enabled) continue;
            if (!shops.TryGetValue(detail.id, out var shop))
            {
                shop = Adopt(new Shop(detail));
                dirty = true;
            }
            shop.DoRefreshAsync(false);
        }
    }

    public void NotifyShopRefresh(Shop shop)
    {
        dirty = true;
        Notify(shop.Scope);
        OnShopRefresh(shop);
    }

    public void NotifyShopItemUpdated(Shop shop, ShopItem item)
    {
        dirty = true;
        Notify(Key(item.DetailId));
        Notify(shop.Scope);
        OnShopItemUpdated(shop, item);
    }

    public void NotifyShopItemRemoved(Shop shop, ShopItem item)
    {
        dirty = true;
        Notify(shop.Scope);
        OnShopItemRemoved(shop, item);
    }
}

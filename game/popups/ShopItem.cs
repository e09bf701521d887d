using System.Numerics;
using tevro;
using tevro.engine;
using tevro.platform;

/// <summary>The game's three packs.</summary>
public enum ShopType { NoAds = 0, Tapx5 = 1, Speedx5 = 2 }

/// <summary>
/// One of the game's shop entries. A paid pack is granted only once the store confirms the purchase; a free one
/// at once. The grant is announced on "PurchaseCompleted" and the entry of that pack applies it.
/// </summary>
public sealed class ShopItem : Component
{
    public const string PurchaseCompleted = "PurchaseCompleted";
    public const int PackCards = 5;
    private const int NoPack = -1;

    public ShopType shopID;
    public bool free;
    public SceneObject? buttonBuy;
    public SceneObject? boughtText;

    public static string ProductId(ShopType pack) => "pack_" + pack.ToString().ToLowerInvariant();

    /// <summary>The game's packs, with their names and pictures, in the order they are offered.</summary>
    public static readonly (ShopType Pack, string Name, string Picture)[] Packs =
    {
        (ShopType.NoAds, "No ads", "icons/star"),
        (ShopType.Tapx5, "Tap boost x5", "boosters/tap"),
        (ShopType.Speedx5, "Speed boost x5", "boosters/speed"),
    };

    public static readonly Vector2 EntrySize = new(240, 270);

    /// <summary>
    /// One pack's entry, <see cref="EntrySize"/> large: its picture, its name and its buy button, under which the
    /// no-ads pack keeps the line it turns into once bought.
    /// </summary>
    public static ShopItem BuildEntry(SceneObject parent, ShopType pack, Vector2 anchor, Vector2 at)
    {
        var (_, name, picture) = Array.Find(Packs, p => p.Pack == pack);
        var card = KitArt.Place(RectLayout.Create(name, parent), anchor, at, EntrySize);
        var top = new Vector2(0.5f, 1);
        var icon = KitArt.Place(RectLayout.Create("Picture", card.SceneObject), top, new Vector2(0, -50), new Vector2(90, 90));
        var image = icon.SceneObject.AddComponent<Image>();
        (image.PreserveAspect, image.PointerTarget) = (true, false);
        if (Pictures.Exists(picture)) image.Picture = Pictures.Load(picture, 90, 90);
        var caption = KitArt.Place(RectLayout.Create("Name", card.SceneObject), top, new Vector2(0, -130), new Vector2(EntrySize.X, 60));
        KitArt.Text(caption.SceneObject, "Text", name, KitStyle.SmallSize * 0.8f, KitStyle.Ink, bold: true).GetComponent<Label>()!.Wrap = true;
        var item = card.SceneObject.AddComponent<ShopItem>();
        item.shopID = pack;
        var buttonSize = new Vector2(EntrySize.X - 20, 90);
        var bottom = new Vector2(0.5f, 0);
        var buy = KitArt.Button(card.SceneObject, "Buy", "Buy", KitStyle.Grass, bottom, new Vector2(0, 50), buttonSize, item.OnBuy_Click);
        item.buttonBuy = buy.SceneObject;
        var bought = KitArt.Place(RectLayout.Create("Bought", card.SceneObject), bottom, new Vector2(0, 50), buttonSize);
        KitArt.Text(bought.SceneObject, "Text", "Bought", KitStyle.BodySize, KitStyle.GrassDeep, bold: true);
        bought.SceneObject.SetActive(false);
        item.boughtText = bought.SceneObject;
        return item;
    }

    /// <summary>The three packs side by side, centred under <paramref name="at"/> of the parent's top.</summary>
    public static List<ShopItem> BuildEntries(SceneObject parent, Vector2 at)
    {
        var items = new List<ShopItem>();
        for (var i = 0; i < Packs.Length; i++)
            items.Add(BuildEntry(parent, Packs[i].Pack, new Vector2(0.5f, 1), at + new Vector2((i - (Packs.Length - 1) / 2f) * (EntrySize.X + 16), -EntrySize.Y / 2)));
        return items;
    }

    protected override void Start()
    {
        if (shopID != ShopType.NoAds) return;
        var vip = UserProperty.Vip != 0;
        buttonBuy?.SetActive(!vip);
        boughtText?.SetActive(vip);
    }

    protected override void OnEnable() => GameBroker.Subscribe(PurchaseCompleted, OnPurchaseCompleted, false);

    protected override void OnDisable() => GameBroker.Unsubscribe(PurchaseCompleted, OnPurchaseCompleted);

    public void OnBuy_Click()
    {
        if (free)
        {
            Grant();
            return;
        }
        if (Game.Current?.Services.Find<IPurchaseService>() is not { } store)
        {
            ShopStatusPopup.Show(DesktopPurchaseService.NotAvailable);
            return;
        }
        store.Purchase(ProductId(shopID), result =>
        {
            if (result.Confirmed) Grant();
            else
            {
                Log.Info($"ShopItem - {shopID} not granted: {result.Message}");
                ShopStatusPopup.Show(result.Message);
            }
        });
    }

    private void Grant()
    {
        ItemController.ShopID = (int)shopID;
        GameBroker.Notify(PurchaseCompleted);
    }

    private void OnPurchaseCompleted(GameManager core)
    {
        if (ItemController.ShopID != (int)shopID) return;
        // Applied once: a later announcement of the scope grants nothing again.
        ItemController.ShopID = NoPack;
        switch (shopID)
        {
            case ShopType.NoAds:
                buttonBuy?.SetActive(false);
                boughtText?.SetActive(true);
                // The entitlement the ad rules read, kept in the saved player data.
                UserProperty.Vip = 1;
                UserData.Ins?.Save();
                tevro.ads.Ads.HideBanner();
                ShopStatusPopup.Show("Purchase Success!\nNow you are no longer bothered by ads.");
                break;
            case ShopType.Tapx5:
                core.BoosterStackCount[(int)BoosterType.Tapx10] += PackCards;
                core.SaveProfile(false);
                ShopStatusPopup.Show("Purchase Success!\nYou have received x5 Tap Boost Item.");
                break;
            case ShopType.Speedx5:
                core.BoosterStackCount[(int)BoosterType.Speedx2] += PackCards;
                core.SaveProfile(false);
                ShopStatusPopup.Show("Purchase Success!\nYou have received x5 Speed Boost Item.");
                break;
        }
    }
}

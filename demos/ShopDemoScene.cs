using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;
using static StoreBlocks;

/// <summary>
/// The framework's currency shops: the market, which offers all its items, and the traveling merchant, whose four
/// items change every three minutes, as cards with their price tags over the player's gold and cash. Purchases are
/// real: the wallet, the inventory and the shops are saved in the data folder. An empty wallet is given 5,000 gold
/// and 120 cash. "shop-buy" opens the same screen and buys the market's watch with the pointer once it is laid out.
/// </summary>
public static class ShopDemoScene
{
    public const string Name = "shop", BuyName = "shop-buy";
    public const int MarketId = 1704464396, MerchantId = 494641577, WatchEntryId = 1522982293;
    private const int Gold = 1821685427, Cash = 374439154;

    private static readonly Vector2 CardSize = new(320, 330);
    private const float CardGap = 20, Width = 1000;

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        SceneManager.Register(BuyName, _ =>
        {
            Build();
            // The market watch's buy button, pressed once the cards are laid out.
            var press = new SceneObject("Pointer buyer").AddComponent<PointerPress>();
            press.Find = static game => game.FindAll<UIShopItem>().FirstOrDefault(r => r.ShopItem?.DetailId == WatchEntryId)?.button;
            press.Missing = "ShopDemo - the market offers no watch to buy";
        });
    }

    private static void Build()
    {
        StoreBlocks.StockAnEmptyWallet(Gold, Cash);
        // The same login as the game's: the merchant draws its first stock, and the core tick rotates it from then on.
        _ = CoreHandler.Ins;
        CoreHandler.UpdateLogin(false);
        LogWallet();

        var screen = Screen("TXT_SHOP", Gold, Cash);

        var market = Heading(screen, "TXT_MARKET", -345, Width);
        Shop(screen, MarketId, -380);
        FreeDot(market, MarketId);
        var merchant = Heading(screen, "TXT_MERCHANT", -1100, Width);
        Shop(screen, MerchantId, -1135).refreshTime = Countdown(merchant, "TXT_NEW_STOCK_IN");
        FreeDot(merchant, MerchantId);
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
    }

    /// <summary>A red dot just after the heading's text, on while the shop has a free item left.</summary>
    private static void FreeDot(RectLayout heading, int shopId)
    {
        var dot = KitArt.Place(RectLayout.Create("Free", heading.SceneObject), new Vector2(0, 0.5f), new Vector2(0, 4), MetaBadges.DotSize);
        // The text is translated after this is built: the dot follows its width.
        heading.SceneObject.AddComponent<AfterText>().dot = dot;
        var image = dot.SceneObject.AddComponent<Image>();
        (image.PreserveAspect, image.PointerTarget, image.Picture) = (true, false, Pictures.Load(MetaBadges.DotPicture, (int)MetaBadges.DotSize.X, (int)MetaBadges.DotSize.Y));
        var badge = dot.SceneObject.AddComponent<UINotify>();
        (badge.notify, badge.shopId) = (NotifyType.Shop, shopId);
    }

    /// <summary>One line with what the player holds of the shops' stock, for a developer checking a purchase after a restart.</summary>
    private static void LogWallet()
    {
        var watch = UserShop.Find(MarketId)?.FindShopItem(WatchEntryId);
        var owned = watch?.Detail is { } entry ? UserInventory.Find<Item>(entry.contentId)?.Amount ?? 0 : 0;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ShopDemo - gold {0}, cash {1}, watches {2}, watches left in the market {3}",
            UserCurrency.Get(Gold)?.Value ?? 0, UserCurrency.Get(Cash)?.Value ?? 0, owned, watch?.Quantity ?? 0));
    }

    /// <summary>The shop's screen: a grid of cards, three to a row, made from the one card under it.</summary>
    private static UIShop Shop(SceneObject screen, int shopId, float y)
    {
        var grid = KitArt.Place(RectLayout.Create("Shop " + shopId.ToString(CultureInfo.InvariantCulture), screen), Top, new Vector2(0, y), new Vector2(Width, 2 * CardSize.Y + CardGap));
        grid.Pivot = new Vector2(0.5f, 1);
        grid.SceneObject.SetActive(false);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = CardSize;
        layout.Spacing = new Vector2(CardGap, CardGap);
        Card(grid.SceneObject);
        var shop = grid.SceneObject.AddComponent<UIShop>();
        shop.shopId = shopId;
        shop.onBuyShopItem += Bought;
        grid.SceneObject.SetActive(true);
        return shop;
    }

    private static void Bought(UIShopItem row)
    {
        if (row.ShopItem?.Detail is not { } entry) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ShopDemo - bought {0} ({1}) for {2} {3}", entry.name, entry.id, entry.price.value, entry.price.CurrencyName));
    }

    /// <summary>A card: the name, the picture with the amount over its corner, the buy button holding the price tag, and the sold-out band.</summary>
    private static void Card(SceneObject parent)
    {
        var card = KitArt.Panel(parent, "Card", KitStyle.Cream);
        card.SizeDelta = CardSize;
        var row = card.SceneObject.AddComponent<UIShopItem>();
        var name = KitArt.Place(RectLayout.Create("Name", card.SceneObject), Top, new Vector2(0, -40), new Vector2(290, 50));
        row.nameText = KitArt.Text(name.SceneObject, "Text", "", 34, KitStyle.Ink, bold: true).GetComponent<Label>();
        row.icon = Picture(card.SceneObject, Top, new Vector2(0, -120), 110);
        // The amount under the picture; an amount of one is not shown.
        var amount = KitArt.Place(RectLayout.Create("Amount", card.SceneObject), Top, new Vector2(0, -196), new Vector2(290, 40));
        row.valueText = KitArt.Plain(amount.SceneObject, "Text", 34, KitStyle.Night);
        row.alwaysShowValue = false;

        var buy = KitArt.Button(card.SceneObject, "Buy", "", KitStyle.Grass, new Vector2(260, 96));
        KitArt.Place(buy.Rect, new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(260, 96));
        buy.Label!.SceneObject.SetActive(false);
        row.button = buy;
        row.price = PriceTag(buy.SceneObject);

        // Over the button, in the look of a button that cannot be pressed.
        var soldOut = KitArt.Place(KitArt.Panel(card.SceneObject, "Sold out", KitStyle.Slate, KitStyle.DisabledButtonPicture, KitStyle.ButtonScale),
            new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(260, 96));
        KitArt.Text(soldOut.SceneObject, "Text", "TXT_SOLD_OUT", KitStyle.SmallSize, KitStyle.Paper, bold: true).GetComponent<Label>()!.Rect.Stretch(14, 18, 14, 8);
        row.outStockNode = soldOut.SceneObject;
    }

    /// <summary>The currency's icon and the amount, centred on the button's face.</summary>
    internal static UIPrice PriceTag(SceneObject button)
    {
        var face = RectLayout.Create("Price", button);
        face.Stretch(14, 18, 14, 8);
        var tag = face.SceneObject.AddComponent<UIPrice>();
        var row = face.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = Alignment.MiddleCenter;
        (row.ChildControlWidth, row.ChildControlHeight, row.ChildForceExpandWidth, row.ChildForceExpandHeight) = (true, true, false, true);
        row.Spacing = 8;
        tag.icon = Picture(face.SceneObject, new Vector2(0.5f), Vector2.Zero, 52);
        tag.icon.AddComponent<LayoutElement>().PreferredWidth = 52;
        var text = RectLayout.Create("Text", face.SceneObject);
        tag.priceText = text.SceneObject.AddComponent<Label>();
        tag.priceText.FontSize = 40;
        tag.priceText.Alignment = Alignment.MiddleCenter;
        tag.priceText.PointerTarget = false;
        text.SceneObject.AddComponent<LocalizedLabel>().Bold = true;
        tag.color = KitStyle.Paper;
        // Darker than the kit's coral, to read on the faded face of a button that cannot be pressed.
        tag.cantPayColor = Color.FromBytes(196, 24, 48);
        return tag;
    }

    private sealed class AfterText : Component
    {
        public RectLayout? dot;

        protected override void LateUpdate()
        {
            if (dot is null || SceneObject.GetComponentInChildren<Label>() is not { } text) return;
            dot.AnchoredPosition = new Vector2(text.PreferredWidth + 16 + MetaBadges.DotSize.X / 2, dot.AnchoredPosition.Y);
        }
    }
}

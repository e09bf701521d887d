using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;
using static StoreBlocks;

/// <summary>
/// The framework's store packs over the player's gold and cash: the free daily gift behind its rotation countdown
/// and three offers (a limited starter pack on sale, a cash bag, a gold vault), each obtained with its row's button.
/// A paid pack asks the store: the desktop's declines, which a line at the bottom says, and the development
/// profile's test store confirms. "Level up" raises the game's level-up action and comes back to the store, where
/// the offer trigger shows the level-up offer in a popup, once a run. What is obtained is saved in the data folder.
/// "packs-buy" presses the cash bag's button with the pointer once the rows are laid out; "packs-offer" presses
/// "Level up".
/// </summary>
public static class PacksDemoScene
{
    public const string Name = "packs", BuyName = "packs-buy", OfferName = "packs-offer";
    public const string OfferPopup = "PackOffer";
    public const int DailyGroup = 1739412056, OffersGroup = 1510331812, CashBagId = 523156886, LevelUpOfferId = 1122334455;
    public const int StoreLocation = 678702281;
    private const int Gold = 1821685427, Cash = 374439154;

    private const float Width = 1000, RowHeight = 230, RowGap = 18;
    private static readonly Vector2 BuySize = new(250, 100);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        SceneManager.Register(BuyName, _ =>
        {
            Build();
            var press = new SceneObject("Pointer buyer").AddComponent<PointerPress>();
            press.Find = static game => game.FindAll<UIIAPPackage>().FirstOrDefault(r => r.InStorePackage?.DetailId == CashBagId && r.SceneObject.ActiveInHierarchy)?.purchaseButton;
            press.Missing = "PacksDemo - the offers show no cash bag to buy";
        });
        SceneManager.Register(OfferName, _ =>
        {
            Build();
            var press = new SceneObject("Pointer leveller").AddComponent<PointerPress>();
            press.Find = static game => game.FindAll<KitButton>().FirstOrDefault(b => b.SceneObject.Name == "Level up");
            press.Missing = "PacksDemo - there is no level-up button to press";
        });
    }

    private static void Build()
    {
        PopupDatabase.Register(PurchaseNoticeToast.PopupName, BuildNotice, PopupCanvas.Toasts);
        PopupDatabase.Register(OfferPopup, PackOfferPopup.Build);
        // The same login as the game's: the daily gift's group is made and rotated, the triggers count from now.
        _ = CoreHandler.Ins;
        CoreHandler.UpdateLogin(false);
        LogPacks();

        var screen = Screen("TXT_PACKS", Gold, Cash);

        var daily = Heading(screen, "TXT_PACKS_DAILY", -345, Width);
        Group(screen, DailyGroup, -380, 1, sorted: false).refreshTime = Countdown(daily, "TXT_NEW_GIFT_IN");
        Heading(screen, "TXT_PACKS_OFFERS", -670, Width);
        Group(screen, OffersGroup, -705, 3, sorted: true);
        LevelUp(screen);

        new SceneObject("Offer listener").AddComponent<OfferListener>();
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        // The store is a location the offer triggers watch; the player is in it from the start.
        CoreHandler.EnterLocation(new LocationId(StoreLocation));
    }

    /// <summary>One line with what the player holds of the packs, for a developer checking a purchase after a restart.</summary>
    private static void LogPacks()
    {
        var store = UserStore.Ins;
        var packs = store?.Packages.Where(p => p.PurchaseCount > 0).Select(p => $"{p.Detail?.name} x{p.PurchaseCount}") ?? [];
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PacksDemo - gold {0}, cash {1}, packs obtained {2}: {3}",
            UserCurrency.Get(Gold)?.Value ?? 0, UserCurrency.Get(Cash)?.Value ?? 0, store?.TotalBuy ?? 0, string.Join(", ", packs)));
    }

    /// <summary>A group's list: a column of pack rows made from the one row under it.</summary>
    private static UIIAPPackageGroup Group(SceneObject screen, int groupId, float y, int rows, bool sorted)
    {
        var column = KitArt.Place(RectLayout.Create("Group " + groupId.ToString(CultureInfo.InvariantCulture), screen), Top, new Vector2(0, y),
            new Vector2(Width, rows * RowHeight + (rows - 1) * RowGap));
        column.Pivot = new Vector2(0.5f, 1);
        column.SceneObject.SetActive(false);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowGap;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = Alignment.UpperCenter;
        var row = PackRow(column.SceneObject, Width, withButton: true);
        row.hideWhenUnavailable = false;
        row.onPerformPurchase = Obtained;
        var list = column.SceneObject.AddComponent<UIIAPPackageGroup>();
        list.groupId = groupId;
        list.statusSort = sorted;
        column.SceneObject.SetActive(true);
        return list;
    }

    private static void Obtained(UIIAPPackage row)
    {
        if (row.InStorePackage is not { Detail: { } detail } pack) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PacksDemo - obtained {0} ({1}), {2} time(s)", detail.name, detail.id, pack.PurchaseCount));
    }

    /// <summary>
    /// A pack's card: its icon with the sale badge over its corner, the title and description, the reward lines,
    /// the promotion's countdown, and on the right the buy button with what is left under it.
    /// </summary>
    public static UIIAPPackage PackRow(SceneObject parent, float width, bool withButton)
    {
        var card = KitArt.Panel(parent, "Pack", KitStyle.Cream);
        card.SizeDelta = new Vector2(width, RowHeight);
        card.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var row = card.SceneObject.AddComponent<UIIAPPackage>();
        row.icon = Picture(card.SceneObject, new Vector2(0, 0.5f), new Vector2(105, 22), 120);
        row.saleOffNode = Pill(card.SceneObject, "Sale", KitStyle.Coral, new Vector2(0, 1), new Vector2(78, -34), new Vector2(120, 56), out var sale);
        row.saleOffText = sale;

        var textLeft = 200f;
        var textWidth = width - textLeft - (withButton ? 320 : 40);
        var title = KitArt.Place(RectLayout.Create("Title", card.SceneObject), new Vector2(0, 1), new Vector2(textLeft + textWidth / 2, -42), new Vector2(textWidth, 52));
        row.titleText = KitArt.Text(title.SceneObject, "Text", "", KitStyle.BodySize, KitStyle.Ink, bold: true, Alignment.MiddleLeft).GetComponent<Label>();
        var description = KitArt.Place(RectLayout.Create("Description", card.SceneObject), new Vector2(0, 1), new Vector2(textLeft + textWidth / 2, -86), new Vector2(textWidth, 36));
        row.descriptionText = KitArt.Text(description.SceneObject, "Text", "", 30, KitStyle.Night, alignment: Alignment.MiddleLeft).GetComponent<Label>();
        row.rewards = RewardLines(card.SceneObject, new Vector2(textLeft + textWidth / 2, -140), textWidth);
        row.promotionNode = Promotion(card.SceneObject, new Vector2(textLeft + textWidth / 2, -194), textWidth, out var countdown);
        row.promotionTime = countdown;
        row.decorNode = Pill(card.SceneObject, "Decor", KitStyle.Grape, new Vector2(1, 1), new Vector2(-150, 0), new Vector2(230, 52), out var decor);
        row.decorText = decor;
        decor.AddComponent<LocalizedLabel>();
        row.x2Node = Pill(card.SceneObject, "x2", KitStyle.Sun, new Vector2(0, 0), new Vector2(105, 42), new Vector2(170, 44), out var x2);
        x2.FontSize = 26;
        x2.AddComponent<LocalizedLabel>().Set("TXT_PACK_X2");
        if (withButton) BuyButton(card.SceneObject, row);
        return row;
    }

    /// <summary>The buy button: "Buy" for a paid pack, "Claim" for a free one with a dot while it waits; the sold-out band over it; what is left under it.</summary>
    private static void BuyButton(SceneObject card, UIIAPPackage row)
    {
        var buy = KitArt.Button(card, "Buy", UIIAPPackage.BuyTerm, KitStyle.Grass, BuySize);
        KitArt.Place(buy.Rect, new Vector2(1, 0.5f), new Vector2(-150, 6), BuySize);
        row.purchaseButton = buy;
        row.priceText = buy.Label;
        var claim = KitArt.Text(buy.SceneObject, "Claim", "TXT_CLAIM", buy.Label!.FontSize, buy.Label.Color, bold: true);
        claim.GetComponent<Label>()!.Rect.Stretch(16, buy.Label.Rect.OffsetMin.Y, 16, -buy.Label.Rect.OffsetMax.Y);
        row.freeNode = claim.SceneObject;
        row.freeNotifyNode = Pill(buy.SceneObject, "Waiting", KitStyle.Coral, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(34, 34), out _);

        var soldOut = KitArt.Place(KitArt.Panel(card, "Sold out", KitStyle.Slate, KitStyle.DisabledButtonPicture, KitStyle.ButtonScale),
            new Vector2(1, 0.5f), new Vector2(-150, 6), BuySize);
        KitArt.Text(soldOut.SceneObject, "Text", "TXT_SOLD_OUT", KitStyle.SmallSize, KitStyle.Paper, bold: true).GetComponent<Label>()!.Rect.Stretch(14, 18, 14, 8);
        row.outStockNode = soldOut.SceneObject;

        var left = KitArt.Place(RectLayout.Create("Left", card), new Vector2(1, 0), new Vector2(-150, 30), new Vector2(250, 40));
        var count = KitArt.Text(left.SceneObject, "Text", "TXT_PACK_LEFT", 28, KitStyle.Night);
        row.quantityText = count.GetComponent<Label>();
    }

    /// <summary>A rounded badge in its fill with a thin ink outline and its text.</summary>
    private static SceneObject Pill(SceneObject parent, string name, Color fill, Vector2 anchor, Vector2 at, Vector2 size, out Label text)
    {
        var pill = KitArt.Place(RectLayout.Create(name, parent), anchor, at, size);
        var box = pill.SceneObject.AddComponent<RoundedBox>();
        (box.Color, box.Radius, box.Outline, box.Shadow) = (fill, size.Y / 2, 4, 0);
        box.PointerTarget = false;
        text = KitArt.Plain(pill.SceneObject, "Text", 30, KitStyle.TextOn(fill));
        text.Rect.Stretch(10, 4, 10, 4);
        return pill.SceneObject;
    }

    /// <summary>The reward lines side by side: an icon and its amount each.</summary>
    private static UIRewardDetail RewardLines(SceneObject parent, Vector2 at, float width)
    {
        var rect = KitArt.Place(RectLayout.Create("Rewards", parent), new Vector2(0, 1), at, new Vector2(width, 60));
        var line = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        line.ChildAlignment = Alignment.MiddleLeft;
        line.ChildForceExpandWidth = false;
        line.Spacing = 12;
        var reward = RectLayout.Create("Line", rect.SceneObject);
        reward.SizeDelta = new Vector2(200, 60);
        reward.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 200;
        var lineReward = reward.SceneObject.AddComponent<UIReward>();
        lineReward.icon = Picture(reward.SceneObject, new Vector2(0, 0.5f), new Vector2(28, 0), 54);
        var amount = KitArt.Place(RectLayout.Create("Amount", reward.SceneObject), new Vector2(0, 0.5f), new Vector2(128, 0), new Vector2(140, 56));
        lineReward.amountText = KitArt.Plain(amount.SceneObject, "Text", 36, KitStyle.Ink, Alignment.MiddleLeft);
        return rect.SceneObject.AddComponent<UIRewardDetail>();
    }

    /// <summary>"Ends in" and the promotion's time left, in coral.</summary>
    private static SceneObject Promotion(SceneObject parent, Vector2 at, float width, out UICountDownTime countdown)
    {
        var rect = KitArt.Place(RectLayout.Create("Promotion", parent), new Vector2(0, 1), at, new Vector2(width, 40));
        KitArt.Text(rect.SceneObject, "Caption", "TXT_ENDS_IN", 28, KitStyle.Night, alignment: Alignment.MiddleLeft).GetComponent<Label>()!.Rect.Stretch(0, 0, width - 130, 0);
        var time = RectLayout.Create("Time", rect.SceneObject);
        time.Stretch(130, 0, 0, 0);
        var label = KitArt.Plain(time.SceneObject, "Text", 30, KitStyle.Coral, Alignment.MiddleLeft);
        countdown = time.SceneObject.AddComponent<UICountDownTime>();
        countdown.timeText = label;
        return rect.SceneObject;
    }

    /// <summary>"Level up" with a line saying what it does, at the foot of the screen.</summary>
    private static void LevelUp(SceneObject screen)
    {
        var hint = KitArt.Place(RectLayout.Create("Level hint", screen), Top, new Vector2(0, -1500), new Vector2(Width, 50));
        KitArt.Text(hint.SceneObject, "Text", "TXT_PACKS_LEVEL_HINT", 32, KitStyle.Paper);
        KitArt.Button(screen, "Level up", "TXT_LEVEL_UP_ACTION", KitStyle.Grape, Top, new Vector2(0, -1600), KitStyle.SmallButtonSize, () =>
        {
            CoreHandler.DoAction(GameActions.LevelUp());
            // Back in the store after the level-up: its due offers are tested.
            CoreHandler.EnterLocation(new LocationId(StoreLocation));
        });
    }

    /// <summary>The purchase notice: one cream line low on the screen; taps pass through.</summary>
    private static void BuildNotice(Popup popup)
    {
        popup.GetComponent<CanvasGroup>()!.BlocksPointer = false;
        var toast = popup.AddComponent<PurchaseNoticeToast>();
        var lines = RectLayout.Create("Lines", popup.SceneObject);
        var bottom = new Vector2(0.5f, 0);
        lines.Set(bottom, bottom, bottom, new Vector2(0, 90), new Vector2(KitStyle.WideButtonSize.X, 0));
        var column = lines.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = Alignment.LowerCenter;
        column.ChildForceExpandHeight = false;
        lines.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.Content = lines;
        var line = KitArt.Panel(lines.SceneObject, "Line", KitStyle.Cream);
        var box = line.SceneObject.AddComponent<VerticalLayoutGroup>();
        box.Padding = Padding.All(28);
        box.ChildForceExpandHeight = false;
        line.SceneObject.AddComponent<LayoutElement>().PreferredWidth = KitStyle.WideButtonSize.X;
        line.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        toast.text = KitArt.Text(line.SceneObject, "Text", "", KitStyle.SmallSize, KitStyle.Ink, bold: true);
        toast.text.GetComponent<Label>()!.Wrap = true;
        var animation = line.SceneObject.AddComponent<TweenAnimation>();
        animation.hold = 4;
        animation.rise = 0;
        toast.toastContent = line.SceneObject.AddComponent<UIToastContent>();
        toast.toastContent.completeAnimation = animation;
    }

    /// <summary>Shows the pack an offer trigger offers, made active for the player, in the offer popup.</summary>
    private sealed class OfferListener : IAPTriggerListener
    {
        public override void OnIAPTrigger(IAPPackageId packageId)
        {
            if (UserStore.Ins?.FindAndActive(packageId) is not { Available: true } pack)
            {
                Log.Warning($"PacksDemo - the offered pack {packageId} is not held or cannot be obtained; nothing is shown");
                return;
            }
            Log.Info($"PacksDemo - offering {pack.Detail?.name}");
            BasePopup.ShowWithParams(OfferPopup, [pack]);
        }
    }
}

/// <summary>The offer popup: the offered pack's card and a buy button; it closes once the pack is obtained.</summary>
public sealed class PackOfferPopup : BasePopup
{
    public UIIAPPackage? card;
    public UIIAPButton? buy;

    public override void SetParams(object[] @params)
    {
        if (!HasParams(@params, 1) || @params[0] is not InStorePackage pack) return;
        card?.SetData(pack);
        if (buy is not null) buy.packageId = new IAPPackageId(pack.GroupId, pack.DetailId);
    }

    public static void Build(Popup popup)
    {
        var offer = popup.AddComponent<PackOfferPopup>();
        var (frame, _, close, _) = KitArt.PopupFrame(popup, KitStyle.Grape, new Vector2(900, 650), "TXT_SPECIAL_OFFER");
        close.OnClick.AddListener(offer.Hide);
        var slot = KitArt.Place(RectLayout.Create("Card", frame.SceneObject), new Vector2(0.5f, 1), new Vector2(0, -KitStyle.PopupHeader - 150), new Vector2(820, 230));
        var card = PacksDemoScene.PackRow(slot.SceneObject, 820, withButton: false);
        ((RectLayout)card.SceneObject.Transform).Stretch();
        card.hideWhenUnavailable = false;
        offer.card = card;
        var button = KitArt.Button(frame.SceneObject, "Buy", UIIAPPackage.BuyTerm, KitStyle.Grass, KitStyle.ButtonSize);
        KitArt.Place(button.Rect, new Vector2(0.5f, 0), new Vector2(0, 112), KitStyle.ButtonSize);
        var buy = button.AddComponent<UIIAPButton>();
        buy.priceText = button.Label;
        buy.onPerformPurchase = _ => offer.Hide();
        offer.buy = buy;
    }
}

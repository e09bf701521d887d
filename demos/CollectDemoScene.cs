using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The collect feedback: two currency counters at the top; a reward popup grants coins or cash when it closes, and
/// the icons then drop or burst out and fly into their counter, which bumps and counts up. A spend shows at once.
/// The scene opens with a coin and a cash reward that close by themselves. Balances change for this run only: nothing is saved.
/// </summary>
public static class CollectDemoScene
{
    public const string Name = "collect";
    public const string Reward = "DemoCollectReward";
    private const string Coin = "Coin";
    private const string Cash = "Cash";

    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 CounterSize = new(430, 120);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        PopupDatabase.Register(Reward, CollectRewardPopup.Build);
    }

    private static void Build()
    {
        KeepBalancesForThisRun();
        CollectingManager.Init();

        var screen = KitArt.Screen(KitStyle.Sky);

        var coin = Counter(screen, Coin, new Vector2(-250, -110));
        var cash = Counter(screen, Cash, new Vector2(250, -110));

        KitArt.Banner(screen, "TXT_COLLECT_TITLE", -330);
        var hint = KitArt.Place(RectLayout.Create("Hint", screen), Top, new Vector2(0, -500), new Vector2(940, 120));
        KitArt.Text(hint.SceneObject, "Text", "TXT_COLLECT_HINT", KitStyle.BodySize, KitStyle.Ink).GetComponent<Label>()!.Wrap = true;

        var winCoins = KitArt.Button(screen, "Win Coins", "TXT_WIN_COINS", KitStyle.Sun, KitStyle.ButtonSize);
        KitArt.Place(winCoins.Rect, Middle, new Vector2(-245, -330), KitStyle.ButtonSize);
        winCoins.OnClick.AddListener(() => CollectRewardPopup.Show(Coin, 250));
        var winCash = KitArt.Button(screen, "Win Cash", "TXT_WIN_CASH", KitStyle.Grass, KitStyle.ButtonSize);
        KitArt.Place(winCash.Rect, Middle, new Vector2(245, -330), KitStyle.ButtonSize);
        winCash.OnClick.AddListener(() => CollectRewardPopup.Show(Cash, 5));
        var spend = KitArt.Button(screen, "Spend", "TXT_SPEND_COINS", KitStyle.Paper, KitStyle.WideButtonSize);
        KitArt.Place(spend.Rect, Middle, new Vector2(0, -540), KitStyle.WideButtonSize);
        spend.OnClick.AddListener(() => UserCurrency.Get(Coin)?.AddValue(-100));

        // Last on the screen, so the flying icons pass over everything else.
        Fly<AnimDropConfig>(screen, coin, new Vector2(0, 150));
        Fly<AnimExploseConfig>(screen, cash, new Vector2(0, 150));

        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        new SceneObject("Opening Reward").AddComponent<OpeningReward>();
        UIKit.Current?.Popups.LoadDatabase();
    }

    // A demo must not change the player's saved balances.
    private static void KeepBalancesForThisRun()
    {
        if (UserCurrency.Ins is { } wallet) wallet.saveLocally = false;
    }

    /// <summary>A panel with the currency's icon over its left edge and its balance; the icon is what the units fly to.</summary>
    private static UICurrency Counter(SceneObject screen, string currency, Vector2 at)
    {
        var panel = KitArt.Place(KitArt.Panel(screen, currency + " Counter", KitStyle.Cream), Top, at, CounterSize);
        panel.SceneObject.SetActive(false);
        var icon = RectLayout.Create("Icon", panel.SceneObject);
        icon.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(20, 0), new Vector2(140, 140));
        var image = icon.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.PointerTarget = false;
        // A plain label: the balance is no term to translate.
        var valueRect = RectLayout.Create("Value", panel.SceneObject);
        valueRect.Stretch(110, 10, 30, 10);
        var value = valueRect.SceneObject.AddComponent<Label>();
        value.FontSize = KitStyle.HeadingSize;
        value.Color = KitStyle.Ink;
        value.Alignment = Alignment.MiddleCenter;
        value.PointerTarget = false;
        var counter = panel.SceneObject.AddComponent<UICurrency>();
        counter.currencyId = UserCurrency.Get(currency)?.Id ?? -1;
        counter.icon = image;
        counter.valueText = value;
        panel.SceneObject.SetActive(true);
        return counter;
    }

    private static void Fly<T>(SceneObject screen, UICurrency counter, Vector2 from) where T : AnimConfig, new()
    {
        var node = KitArt.Place(RectLayout.Create("Collect " + counter.SceneObject.Name, screen), Middle, from, new Vector2(10, 10));
        node.SceneObject.SetActive(false);
        var anim = node.SceneObject.AddComponent<T>();
        anim.target = counter.icon!.Transform;
        anim.bumpTarget = true;
        var handler = node.SceneObject.AddComponent<CollectCurrencyHandler>();
        handler.uiCurrency = counter;
        handler.animConfig = anim;
        node.SceneObject.SetActive(true);
    }
}

/// <summary>The scene's first rewards, queued and closing by themselves: both fly once the second has closed.</summary>
public sealed class OpeningReward : Component
{
    protected override void Start()
    {
        CollectRewardPopup.Show("Coin", 250)?.Popup.HideAfter(0.3f);
        CollectRewardPopup.Show("Cash", 5)?.Popup.HideAfter(0.3f);
    }
}

/// <summary>A reward popup of one currency; closing it grants the reward, which flies once the popup is gone.</summary>
public sealed class CollectRewardPopup : BasePopup
{
    public string currency = "";
    public int amount;
    public LocalizedLabel? body;
    public RectLayout? picture;
    private bool granted;

    public static CollectRewardPopup? Show(string currency, int amount) =>
        ShowWithParams<CollectRewardPopup>(CollectDemoScene.Reward, new object[] { currency, amount });

    public override void SetParams(object[] @params)
    {
        if (!HasParams(@params, 2)) return;
        currency = (string)@params[0];
        amount = (int)@params[1];
        body?.Set("TXT_COLLECT_BODY", amount);
        if (picture?.SceneObject.GetComponent<Image>() is { } image)
            image.Picture = Pictures.Load(currency == "Cash" ? "icons/cash" : "icons/coin", 260, 260);
    }

    public override void OnWillHide()
    {
        base.OnWillHide();
        if (granted) return;
        granted = true;
        UserCurrency.Get(currency)?.AddValue(amount);
    }

    public static void Build(Popup popup)
    {
        var screen = popup.AddComponent<CollectRewardPopup>();
        var (frame, _, close, blocker) = KitArt.PopupFrame(popup, KitStyle.Orange, new Vector2(KitStyle.PopupSize.X, 760), "TXT_YOU_WON");

        screen.picture = KitArt.Place(RectLayout.Create("Picture", frame.SceneObject), new Vector2(0.5f), new Vector2(0, 90), new Vector2(260, 260));
        var image = screen.picture.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.PointerTarget = false;
        var body = KitArt.Place(RectLayout.Create("Body", frame.SceneObject), new Vector2(0.5f), new Vector2(0, -110), new Vector2(700, 100));
        screen.body = KitArt.Text(body.SceneObject, "Text", "TXT_COLLECT_BODY", KitStyle.HeadingSize, KitStyle.Ink, bold: true, args: 0);

        var claim = KitArt.Button(frame.SceneObject, "Claim", "TXT_CLAIM", KitStyle.Grass, new Vector2(360, 130), KitButton.GeneralCategory);
        KitArt.Place(claim.Rect, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(360, 130));
        claim.OnClick.AddListener(screen.Hide);
        close.OnClick.AddListener(screen.Hide);
        blocker.OnClick.AddListener(screen.Hide);
    }
}

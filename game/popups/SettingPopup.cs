using System.Numerics;
using tevro;
using tevro.ads;
using tevro.engine;
using tevro.platform;

/// <summary>
/// The settings: vibration, music, sound, language, the collection book, whether the player shares data (the
/// consent the analytics and ads are given), the privacy and terms pages and the game's packs. Closing with its own
/// button sends the main view to the car tab.
/// </summary>
public sealed class SettingPopup : MetaPopup<SettingPopup>
{
    public const string PrivacyPolicyUrl = "https://tevro.example/privacy";
    public const string TermsOfUseUrl = "https://tevro.example/terms";
    /// <summary>The main view's page that closing the settings moves to; the main view sets what that does.</summary>
    public static Action<string> FocusTab = static _ => { };

    public Label? versionText;
    public UISwitcher? vibrationSwitcher;
    public UISwitcher? consentSwitcher;
    public KitButton? bookButton;
    /// <summary>The account screen's button, there when the game signs its players in.</summary>
    public KitButton? accountButton;
    public bool isQuitSetting;
    public SceneObject? extraButton;
    /// <summary>The game's three packs, each with its buy button.</summary>
    public List<ShopItem> packs = new();
    /// <summary>The promoted games' cards.</summary>
    public UIGameSelection? gameSelection;

    public static SettingPopup? Show() => ShowOnce(PopupTable.Setting);

    protected override void Awake()
    {
        base.Awake();
        Wake();
    }

    private void Wake()
    {
        if (versionText is not null) versionText.Text = "Version " + Application.Version;
        extraButton?.SetActive(false);
    }

    public override void OnShow()
    {
        base.OnShow();
        isQuitSetting = false;
        if (vibrationSwitcher is not null) vibrationSwitcher.On = UserSaveData.Ins?.isVibration ?? true;
        if (consentSwitcher is not null) consentSwitcher.On = DesktopConsentPlugin.Granted;
        // A game without the book's popup keeps its button off.
        if (bookButton is not null) bookButton.Interactable = PopupDatabase.Contains(PopupTable.CarBook);
    }

    public void OnOffVibration()
    {
        if (UserSaveData.Ins is not { } save) return;
        save.isVibration = !save.isVibration;
        UserData.HapticOn = save.isVibration;
        save.Save();
        if (vibrationSwitcher is not null) vibrationSwitcher.On = save.isVibration;
    }

    /// <summary>Switches data sharing and asks for the consent again, so that the new choice applies at once.</summary>
    public void OnOffConsent()
    {
        DesktopConsentPlugin.Granted = !DesktopConsentPlugin.Granted;
        if (consentSwitcher is not null) consentSwitcher.On = DesktopConsentPlugin.Granted;
        ConsentInfoUpdator.Ins?.UpdateConsentInfo();
    }

    public void OnClose()
    {
        isQuitSetting = true;
        Hide();
    }

    public override void OnHide()
    {
        base.OnHide();
        if (isQuitSetting) FocusTab("CAR");
    }

    public void OpenSnakeBook()
    {
        if (!PopupDatabase.Contains(PopupTable.CarBook)) return;
        isQuitSetting = false;
        Hide();
        if (CarBookPopup.Show() is { } book) book.onHide = () => Show();
    }

    /// <summary>Opens the account screen in place of the settings, which come back when it closes.</summary>
    public void OpenAccount()
    {
        isQuitSetting = false;
        Hide();
        SignInScreen.Open(() => Show());
    }

    public void PrivacyPolicy_Click() => Application.OpenUrl(PrivacyPolicyUrl);

    public void TempOfService_Click() => Application.OpenUrl(TermsOfUseUrl);

    public void NextLanguage()
    {
        var languages = GlobalConfig.Ins?.languages;
        if (languages is not { Count: > 0 }) return;
        var current = UIKit.Current?.Localizer?.Language;
        var at = languages.FindIndex(l => l.code == current);
        LanguageSwitch.SetLanguage(languages[(at + 1) % languages.Count].code);
    }

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Ocean, new Vector2(KitStyle.PopupSize.X, 1620), "Settings");
        close.OnClick.AddListener(screen.OnClose);
        var size = new Vector2(360, 120);
        Toggle<UIMusicToggle>(frame.SceneObject, "Music", new Vector2(-200, -220), size);
        Toggle<UISoundToggle>(frame.SceneObject, "Sound", new Vector2(200, -220), size);
        var vibration = Answer(frame.SceneObject, "Vibration", "Vibration", KitStyle.Grass, Top, new Vector2(-200, -360), size, screen.OnOffVibration);
        screen.vibrationSwitcher = Switch(vibration);
        var language = Answer(frame.SceneObject, "Language", "Language", KitStyle.Sky, Top, new Vector2(200, -360), size, screen.NextLanguage);
        // The caption names the language in use, so each tap shows what it changed.
        language.SceneObject.AddComponent<LanguageCaption>().label = language.Label?.GetComponent<LocalizedLabel>();
        // A game that signs its players in has the account beside the book.
        if (GlobalConfig.Ins is { AuthenticateUser: true })
        {
            screen.bookButton = Answer(frame.SceneObject, "Book", "Collection", KitStyle.Orange, Top, new Vector2(-200, -500), size, screen.OpenSnakeBook);
            screen.accountButton = Answer(frame.SceneObject, "Account", "Account", KitStyle.Grape, Top, new Vector2(200, -500), size, screen.OpenAccount);
        }
        else screen.bookButton = Answer(frame.SceneObject, "Book", "Collection", KitStyle.Orange, Top, new Vector2(0, -500), new Vector2(760, 120), screen.OpenSnakeBook);
        var consent = Answer(frame.SceneObject, "Consent", "Data sharing", KitStyle.Grass, Top, new Vector2(0, -640), new Vector2(760, 120), screen.OnOffConsent);
        screen.consentSwitcher = Switch(consent);
        Answer(frame.SceneObject, "Privacy", "Privacy", KitStyle.Paper, Top, new Vector2(-200, -780), size, screen.PrivacyPolicy_Click);
        Answer(frame.SceneObject, "Terms", "Terms", KitStyle.Paper, Top, new Vector2(200, -780), size, screen.TempOfService_Click);
        // The game's packs, where the player looks for what the game has to offer.
        var packs = KitArt.Place(KitArt.Panel(frame.SceneObject, "Packs", KitStyle.Paper), Top, new Vector2(0, -1020), new Vector2(800, 320));
        screen.packs = ShopItem.BuildEntries(packs.SceneObject, new Vector2(0, -25));
        var extra = Answer(frame.SceneObject, "Extra", "", KitStyle.Paper, Bottom, new Vector2(0, 180), size, static () => { });
        screen.extraButton = extra.SceneObject;
        // The other games of the studio, when the promotion has two to show; the game's own banner under it otherwise.
        var banner = IGP.Build(frame.SceneObject, Bottom, new Vector2(0, 245), new Vector2(760, 110));
        screen.gameSelection = GameSelectionPanel.Build(frame.SceneObject, Bottom, new Vector2(0, 245), banner.SceneObject);
        var version = KitArt.Place(RectLayout.Create("Version", frame.SceneObject), Bottom, new Vector2(0, 44), new Vector2(600, 40));
        screen.versionText = KitArt.Plain(version.SceneObject, "Text", KitStyle.SmallSize, KitStyle.Night);
        // Built after its wake: what the wake shows is set once its parts are there.
        screen.Wake();
    }

    private static void Toggle<TToggle>(SceneObject parent, string term, Vector2 at, Vector2 size) where TToggle : UIBaseToggle, new()
    {
        var button = KitArt.Button(parent, term, term, KitStyle.Grass, size, KitButton.GeneralCategory);
        KitArt.Place(button.Rect, Top, at, size);
        var toggle = button.SceneObject.AddComponent<TToggle>();
        toggle.switcher = Switch(button);
    }

    /// <summary>An on/off switch shown as the button's art: green when on, the grey of a button that is off when off.</summary>
    private static UISwitcher Switch(KitButton button)
    {
        var switcher = button.SceneObject.AddComponent<UISwitcher>();
        var look = button.SceneObject.AddComponent<ArtSwitchTarget>();
        look.surface = button.TargetGraphic;
        switcher.targets.Add(look);
        // The art's buttons keep their own colour, so the caption says the state too.
        var caption = button.SceneObject.AddComponent<OnOffCaption>();
        caption.label = button.Label?.GetComponent<LocalizedLabel>();
        caption.term = caption.label?.Term ?? "";
        switcher.targets.Add(caption);
        return switcher;
    }
}

/// <summary>Shows a switch's state as its button's art: the green button when on, the grey one when off.</summary>
public sealed class ArtSwitchTarget : UISwitchTarget
{
    public Graphic? surface;

    public override bool On
    {
        get => _on;
        set
        {
            _on = value;
            if (surface is not null) KitArt.Repaint(surface, value ? KitStyle.ButtonPicture : KitStyle.DisabledButtonPicture);
        }
    }
}

/// <summary>Shows a switch's state after its caption: "Music: On" or "Music: Off", both in the language in use.</summary>
public sealed class OnOffCaption : UISwitchTarget
{
    public LocalizedLabel? label;
    public string term = "";
    private UIKit? _kit;

    public override bool On
    {
        get => _on;
        set
        {
            _on = value;
            Show();
        }
    }

    private void Show() => label?.Set(_on ? "{0}: On" : "{0}: Off", (_kit ?? UIKit.Current)?.Localizer?.Get(term) ?? term);

    protected override void OnEnable()
    {
        base.OnEnable();
        _kit = LanguageWatch.Follow(Show);
    }

    protected override void OnDisable()
    {
        LanguageWatch.Leave(ref _kit, Show);
        base.OnDisable();
    }
}

/// <summary>The language button's caption: "Language: " and the name of the language in use, in that language.</summary>
public sealed class LanguageCaption : Component
{
    public LocalizedLabel? label;
    private UIKit? _kit;

    private void Show()
    {
        var localizer = (_kit ?? UIKit.Current)?.Localizer;
        var code = localizer?.Language;
        var name = GlobalConfig.Ins?.languages?.Find(l => l.code == code)?.text ?? code ?? "";
        label?.Set("Language: {0}", localizer?.Get(name) ?? name);
    }

    protected override void OnEnable() => _kit = LanguageWatch.Follow(Show);

    protected override void OnDisable() => LanguageWatch.Leave(ref _kit, Show);
}

/// <summary>A caption that shows itself now and again at every change of language while it is enabled.</summary>
internal static class LanguageWatch
{
    public static UIKit? Follow(Action show)
    {
        var kit = UIKit.Current;
        if (kit is not null) kit.LanguageChanged += show;
        show();
        return kit;
    }

    public static void Leave(ref UIKit? kit, Action show)
    {
        if (kit is not null) kit.LanguageChanged -= show;
        kit = null;
    }
}

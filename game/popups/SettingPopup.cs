using System.Numerics;
using tevro;
using tevro.ads;
using tevro.engine;
using tevro.platform;

/// <summary>
/// The settings: vibration, music, sound, language, the collection book, whether the player shares data (the
/// consent the analytics and ads are given) and the privacy and terms pages. Closing with its own button sends the
/// main view to the car tab.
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
    public bool isQuitSetting;
    public SceneObject? extraButton;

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
        var (screen, frame, close) = Frame(popup, KitStyle.Ocean, new Vector2(KitStyle.PopupSize.X, 1260), "Settings");
        close.OnClick.AddListener(screen.OnClose);
        var size = new Vector2(360, 120);
        Toggle<UIMusicToggle>(frame.SceneObject, "Music", new Vector2(-200, -240), size);
        Toggle<UISoundToggle>(frame.SceneObject, "Sound", new Vector2(200, -240), size);
        var vibration = Answer(frame.SceneObject, "Vibration", "Vibration", KitStyle.Grass, Top, new Vector2(-200, -400), size, screen.OnOffVibration);
        screen.vibrationSwitcher = Switch(vibration);
        Answer(frame.SceneObject, "Language", "Language", KitStyle.Sky, Top, new Vector2(200, -400), size, screen.NextLanguage);
        screen.bookButton = Answer(frame.SceneObject, "Book", "Collection", KitStyle.Orange, Top, new Vector2(0, -560), new Vector2(760, 120), screen.OpenSnakeBook);
        var consent = Answer(frame.SceneObject, "Consent", "Data sharing", KitStyle.Grass, Top, new Vector2(0, -720), new Vector2(760, 120), screen.OnOffConsent);
        screen.consentSwitcher = Switch(consent);
        Answer(frame.SceneObject, "Privacy", "Privacy", KitStyle.Paper, Top, new Vector2(-200, -880), size, screen.PrivacyPolicy_Click);
        Answer(frame.SceneObject, "Terms", "Terms", KitStyle.Paper, Top, new Vector2(200, -880), size, screen.TempOfService_Click);
        var extra = Answer(frame.SceneObject, "Extra", "", KitStyle.Paper, Bottom, new Vector2(0, 180), size, static () => { });
        screen.extraButton = extra.SceneObject;
        IGP.Build(frame.SceneObject, Bottom, new Vector2(0, 200), new Vector2(760, 110));
        var version = KitArt.Place(RectLayout.Create("Version", frame.SceneObject), Bottom, new Vector2(0, 90), new Vector2(600, 60));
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

    /// <summary>An on/off switch shown as the button's fill: green when on, grey when off.</summary>
    private static UISwitcher Switch(KitButton button)
    {
        var switcher = button.SceneObject.AddComponent<UISwitcher>();
        var tint = button.SceneObject.AddComponent<UISwitchColorTarget>();
        tint.off = Color.FromBytes(150, 150, 160);
        switcher.targets.Add(tint);
        // The art's buttons keep their own colour, so the caption says the state too.
        var caption = button.SceneObject.AddComponent<OnOffCaption>();
        caption.label = button.Label?.GetComponent<LocalizedLabel>();
        caption.term = caption.label?.Term ?? "";
        switcher.targets.Add(caption);
        return switcher;
    }
}

/// <summary>Shows a switch's state after its caption: "Music: On" or "Music: Off".</summary>
public sealed class OnOffCaption : UISwitchTarget
{
    public LocalizedLabel? label;
    public string term = "";

    public override bool On
    {
        get => _on;
        set
        {
            _on = value;
            label?.Set(value ? "{0}: On" : "{0}: Off", term);
        }
    }
}

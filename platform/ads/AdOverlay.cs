using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro.platform;

/// <summary>The kinds of ad the desktop shows in place of a network's.</summary>
public enum AdOverlayKind { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>
/// The desktop's stand-in for an ad on screen. A full-screen one dims the game under a card that says what it
/// stands in for and counts <see cref="Seconds"/> of real time down; its button closes it, and for rewarded kinds
/// it pays only once the count has run out. An interstitial's and an app-open ad's button shows only then. A banner
/// is a strip along the bottom of the screen that takes no pointer away from the game.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int Order = CanvasOrder.Feedback + 100;
    /// <summary>Height of the banner strip in canvas units, the room the game's layout keeps for a banner.</summary>
    public const float BannerHeight = 150;

    private static readonly Color Dim = Color.FromBytes(16, 12, 32, 220);
    private static readonly Color Card = Color.FromBytes(255, 244, 222);
    private static readonly Color Ink = Color.FromBytes(43, 35, 64);
    private static readonly Color Wait = Color.FromBytes(150, 142, 170);
    private static readonly Color Go = Color.FromBytes(61, 214, 140);
    private static readonly Color Strip = Color.FromBytes(32, 26, 52);

    private Action<bool>? _done;
    private Label? _count, _caption;
    private Image? _face;
    private float _openedAt;
    private int _shown = -1;

    public AdOverlayKind Kind { get; private set; }
    /// <summary>Real seconds the ad runs before it may close or pays its reward.</summary>
    public float Seconds { get; private set; }
    public float SecondsLeft => Math.Max(0, Seconds - (Time.RealTime - _openedAt));
    public bool RewardReady => SecondsLeft <= 0;
    public bool Rewarded => Kind is AdOverlayKind.Rewarded or AdOverlayKind.RewardedInterstitial;
    public Button? Button { get; private set; }
    /// <summary>The line under the notice: what a rewarded ad pays, or where another ad comes from.</summary>
    public string Line { get; private set; } = "";

    private static string Title(AdOverlayKind kind) => kind switch
    {
        AdOverlayKind.Interstitial => "Interstitial",
        AdOverlayKind.Rewarded => "Rewarded video",
        AdOverlayKind.RewardedInterstitial => "Rewarded interstitial",
        AdOverlayKind.AppOpen => "Welcome-back ad",
        _ => "Banner",
    };

    /// <summary>A full-screen ad; <paramref name="done"/> hears once, true when it ran to its end.</summary>
    public static AdOverlay OpenFullScreen(AdOverlayKind kind, string line, float seconds, Action<bool> done)
    {
        var canvas = NewCanvas("Ad Overlay");
        var dim = RectLayout.Create("Dim", canvas.SceneObject);
        dim.Stretch();
        dim.SceneObject.AddComponent<Image>().Color = Dim;
        dim.SceneObject.AddComponent<ClickBlocker>();

        var card = Place(canvas.SceneObject, "Card", new Vector2(0.5f), new Vector2(0, 80), new Vector2(860, 700));
        card.SceneObject.AddComponent<ShapeGraphic>().Add(ShapePart.RoundedRectangle(Vector2.Zero, new Vector2(860, 700), 48, Card)).DesignSize = new Vector2(860, 700);
        Text(card.SceneObject, "Kind", Title(kind), new Vector2(0, 260), 44, Wait);
        Text(card.SceneObject, "Notice", "This stands in for an ad", new Vector2(0, 180), 58, Ink);
        Text(card.SceneObject, "Line", line, new Vector2(0, 105), 40, Wait);

        var overlay = canvas.AddComponent<AdOverlay>();
        overlay.Kind = kind;
        overlay.Line = line;
        overlay.Seconds = Math.Max(0, seconds);
        overlay._done = done;
        overlay._openedAt = Time.RealTime;
        overlay._count = Text(card.SceneObject, "Countdown", "", new Vector2(0, -20), 120, Ink);

        var button = Place(card.SceneObject, "Button", new Vector2(0.5f), new Vector2(0, -220), new Vector2(620, 140));
        overlay._face = button.SceneObject.AddComponent<Image>();
        overlay._face.Color = Wait;
        overlay.Button = button.SceneObject.AddComponent<Button>();
        overlay.Button.TargetGraphic = overlay._face;
        overlay.Button.OnClick.AddListener(overlay.Press);
        overlay._caption = Text(button.SceneObject, "Caption", "", Vector2.Zero, 50, Color.White);
        overlay.Refresh();
        return overlay;
    }

    /// <summary>The banner strip along the bottom; it stays until <see cref="Close"/>.</summary>
    public static AdOverlay OpenBanner(string source)
    {
        var canvas = NewCanvas("Ad Banner");
        var strip = RectLayout.Create("Strip", canvas.SceneObject);
        strip.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BannerHeight));
        var face = strip.SceneObject.AddComponent<Image>();
        face.Color = Strip;
        face.PointerTarget = false;
        var notice = RectLayout.Create("Notice", strip.SceneObject);
        notice.Stretch();
        var label = notice.SceneObject.AddComponent<Label>();
        label.Text = "Ad  ·  banner stand-in  ·  " + source;
        label.FontSize = 40;
        label.Color = Color.FromBytes(235, 228, 250);
        label.Alignment = Alignment.MiddleCenter;
        label.PointerTarget = false;
        var overlay = canvas.AddComponent<AdOverlay>();
        overlay.Kind = AdOverlayKind.Banner;
        return overlay;
    }

    private static Canvas NewCanvas(string name)
    {
        var root = new SceneObject(name);
        root.KeepAcrossLoads();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = Order;
        canvas.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>The button: with the reward once the count has run out, without it before; the others close once it has.</summary>
    public void Press()
    {
        if (!Rewarded && !RewardReady) return;
        Finish(RewardReady);
    }

    /// <summary>Takes it off the screen, without the reward.</summary>
    public void Close() => Finish(false);

    private void Finish(bool ranToEnd)
    {
        if (!IsAlive) return;
        var done = _done;
        _done = null;
        SceneObject.Destroy(SceneObject);
        done?.Invoke(ranToEnd);
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Kind == AdOverlayKind.Banner) return;
        var left = (int)MathF.Ceiling(SecondsLeft);
        if (left == _shown) return;
        _shown = left;
        var ready = left <= 0;
        if (_count is not null) _count.Text = ready ? "Ready" : left.ToString(CultureInfo.InvariantCulture);
        if (_caption is not null)
            _caption.Text = Rewarded ? (ready ? "Close and collect" : "Skip (no reward)") : (ready ? "Close" : "Close in " + left.ToString(CultureInfo.InvariantCulture));
        if (_face is not null) _face.Color = ready ? Go : Wait;
    }

    private static RectLayout Place(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Set(anchor, anchor, new Vector2(0.5f), at, size);
        return rect;
    }

    private static Label Text(SceneObject parent, string name, string text, Vector2 at, float size, Color color)
    {
        var label = Place(parent, name, new Vector2(0.5f), at, new Vector2(800, size * 1.4f)).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = Alignment.MiddleCenter;
        label.PointerTarget = false;
        return label;
    }
}

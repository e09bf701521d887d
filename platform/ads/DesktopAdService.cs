using System.Numerics;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop has no ad network. A rewarded ad is an overlay that says it stands in for one, names what it pays
/// (<see cref="DescribeReward"/>) and counts <see cref="RewardSeconds"/> of real time down; its button then closes
/// it with the reward, and pressing it before closes it without. Banners, interstitials and native ads show
/// nothing and report not shown.
/// </summary>
public sealed class DesktopAdService : IAdService
{
    public const float RewardSeconds = 3f;
    public const int OverlayOrder = CanvasOrder.Feedback + 100;

    private readonly Func<bool> _rewardedOn;
    private RewardedOverlay? _showing;

    /// <param name="rewardedOn">Asked at every availability check: false makes rewarded ads unavailable.</param>
    public DesktopAdService(Func<bool>? rewardedOn = null) => _rewardedOn = rewardedOn ?? (static () => true);

    public const string UnnamedReward = "Watch it to the end for your reward";

    /// <summary>What an ad at a placement pays, in the player's words; the placement itself is a key the player never sees.</summary>
    public Func<string, string?>? DescribeReward { get; set; }

    public event Action<bool>? BannerVisibilityChanged { add { } remove { } }

    private static bool Rewarded(AdFormat format) => format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    public bool IsAvailable(AdFormat format) => Rewarded(format) && _showing is null && _rewardedOn();

    public bool IsShowing(AdFormat format) => Rewarded(format) && _showing is { IsAlive: true };

    /// <summary>The overlay on screen, for tests that press its button.</summary>
    public RewardedOverlay? Overlay => _showing is { IsAlive: true } o ? o : null;

    public void Show(AdFormat format, string placement, Action<bool>? onDone)
    {
        if (!IsAvailable(format))
        {
            onDone?.Invoke(false);
            return;
        }
        Log.Info($"Ads - desktop stand-in for a rewarded ad at '{placement}'");
        var reward = DescribeReward?.Invoke(placement) is { Length: > 0 } words ? words : UnnamedReward;
        _showing = RewardedOverlay.Open(reward, earned =>
        {
            _showing = null;
            onDone?.Invoke(earned);
        });
    }

    public void Hide(AdFormat format)
    {
        if (Rewarded(format)) _showing?.Close();
    }

    /// <summary>The overlay of one rewarded ad: a dimmed screen, a card with the notice, the countdown and the button.</summary>
    public sealed class RewardedOverlay : Component
    {
        private static readonly Color Dim = Color.FromBytes(16, 12, 32, 220);
        private static readonly Color Card = Color.FromBytes(255, 244, 222);
        private static readonly Color Ink = Color.FromBytes(43, 35, 64);
        private static readonly Color Wait = Color.FromBytes(150, 142, 170);
        private static readonly Color Go = Color.FromBytes(61, 214, 140);

        private Action<bool>? _done;
        private Label? _count, _caption;
        private Image? _face;
        private float _openedAt;
        private int _shown = -1;

        public float SecondsLeft => Math.Max(0, RewardSeconds - (Time.RealTime - _openedAt));
        public bool RewardReady => SecondsLeft <= 0;
        /// <summary>The line that says what the ad pays.</summary>
        public string Reward { get; private set; } = "";
        public Button? Button { get; private set; }

        internal static RewardedOverlay Open(string reward, Action<bool> done)
        {
            var canvas = new SceneObject("Ad Overlay").AddComponent<Canvas>();
            canvas.SortOrder = OverlayOrder;
            canvas.AddComponent<CanvasScaler>();
            var dim = RectLayout.Create("Dim", canvas.SceneObject);
            dim.Stretch();
            dim.SceneObject.AddComponent<Image>().Color = Dim;
            dim.SceneObject.AddComponent<ClickBlocker>();

            var card = Place(canvas.SceneObject, "Card", new Vector2(0, 80), new Vector2(860, 640));
            card.SceneObject.AddComponent<ShapeGraphic>().Add(ShapePart.RoundedRectangle(Vector2.Zero, new Vector2(860, 640), 48, Card)).DesignSize = new Vector2(860, 640);
            Text(card.SceneObject, "Notice", "This stands in for an ad", new Vector2(0, 210), 58, Ink);
            var words = Text(card.SceneObject, "Reward", reward, new Vector2(0, 130), 40, Ink);

            var overlay = canvas.AddComponent<RewardedOverlay>();
            overlay.Reward = words.Text;
            overlay._done = done;
            overlay._openedAt = Time.RealTime;
            overlay._count = Text(card.SceneObject, "Countdown", "", new Vector2(0, 0), 120, Ink);

            var button = Place(card.SceneObject, "Button", new Vector2(0, -200), new Vector2(620, 140));
            overlay._face = button.SceneObject.AddComponent<Image>();
            overlay._face.Color = Wait;
            overlay.Button = button.SceneObject.AddComponent<Button>();
            overlay.Button.TargetGraphic = overlay._face;
            overlay.Button.OnClick.AddListener(overlay.Press);
            overlay._caption = Text(button.SceneObject, "Caption", "Skip (no reward)", Vector2.Zero, 50, Color.White);
            overlay.Refresh();
            return overlay;
        }

        /// <summary>The button: with the reward once the countdown has run out, without it before.</summary>
        public void Press() => Finish(RewardReady);

        /// <summary>Closes without the reward.</summary>
        public void Close() => Finish(false);

        private void Finish(bool earned)
        {
            if (_done is not { } done) return;
            _done = null;
            Log.Info(earned ? "Ads - desktop rewarded ad watched: reward earned" : "Ads - desktop rewarded ad closed early: no reward");
            SceneObject.Destroy(SceneObject);
            done(earned);
        }

        protected override void Update() => Refresh();

        private void Refresh()
        {
            var left = (int)MathF.Ceiling(SecondsLeft);
            if (left == _shown) return;
            _shown = left;
            if (_count is not null) _count.Text = left > 0 ? left.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Ready";
            if (_caption is not null) _caption.Text = left > 0 ? "Skip (no reward)" : "Close and collect";
            if (_face is not null) _face.Color = left > 0 ? Wait : Go;
        }

        private static RectLayout Place(SceneObject parent, string name, Vector2 at, Vector2 size)
        {
            var rect = RectLayout.Create(name, parent);
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);
            return rect;
        }

        private static Label Text(SceneObject parent, string name, string text, Vector2 at, float size, Color color)
        {
            var label = Place(parent, name, at, new Vector2(800, size * 1.4f)).SceneObject.AddComponent<Label>();
            label.Text = text;
            label.FontSize = size;
            label.Color = color;
            label.Alignment = Alignment.MiddleCenter;
            label.PointerTarget = false;
            return label;
        }
    }
}

using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The online rewards: the HUD button with the next reward and the play still to go, and today's ladder below it,
/// each slot with its minutes, its reward, its countdown and its claim button. Time counts while the scene runs
/// (not while the window is minimised); the ladder, the count and the claims are saved in the data folder, so a
/// later run goes on where this one stopped. "online-rewards-claim" claims the first slot with the pointer once it
/// is ready, a minute in.
/// </summary>
public static class OnlineRewardDemoScene
{
    public const string Name = "online-rewards", ClaimName = "online-rewards-claim";

    private static readonly Vector2 Top = new(0.5f, 1);
    private const float Width = 1000, RowHeight = 170, RowGap = 26;
    private const int Gold = 1821685427, Cash = 374439154;

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        SceneManager.Register(ClaimName, _ =>
        {
            Build();
            new SceneObject("Pointer claimer").AddComponent<PointerClaimer>();
        });
    }

    private static void Build()
    {
        if (UserOnlineReward.Ins is not { } record) return;
        // The day's ladder, drawn when the daily reset is due, as the new-day login does.
        _ = record.UpdateNewDayLogin();
        LogLadder(record);

        var screen = KitArt.Screen(KitStyle.Sky);
        KitArt.Banner(screen, "TXT_ONLINE_REWARDS", -100);
        StoreBlocks.Chip(screen, Gold, new Vector2(-180, -250));
        StoreBlocks.Chip(screen, Cash, new Vector2(180, -250));
        HudButton(screen);
        var hint = KitArt.Place(RectLayout.Create("Hint", screen), Top, new Vector2(130, -410), new Vector2(680, 170));
        var text = KitArt.Text(hint.SceneObject, "Text", "TXT_ONLINE_HINT", KitStyle.SmallSize, KitStyle.Paper, alignment: Alignment.MiddleLeft).GetComponent<Label>()!;
        text.Wrap = true;

        var heading = StoreBlocks.Heading(screen, "TXT_ONLINE_TODAY", -640, 1000);
        // "New list in" and the time until the daily reset, in a cream pill on the right of the heading.
        var pill = KitArt.Panel(heading.SceneObject, "Countdown", KitStyle.Cream);
        pill.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(540, 70));
        Ladder(screen, StoreBlocks.Countdown(pill, "TXT_ONLINE_NEW_IN", 140));
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
    }

    private static string Line(OnlineReward slot) => slot.FirstLine is { } line
        ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", line.AmountString, StringExt.ToLocalized(line.DisplayName, true))
        : "nothing";

    /// <summary>Today's ladder and the play counted, for a developer checking a claim after a restart.</summary>
    private static void LogLadder(UserOnlineReward record)
    {
        var slots = record.Rewards.Select(s => string.Format(CultureInfo.InvariantCulture, "{0} min {1}{2}", s.Minutes, Line(s), s.claimed ? " (claimed)" : ""));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnlineRewardDemo - ladder: {0}; played {1:0} s", string.Join(", ", slots), record.OnlineDuration));
    }

    /// <summary>The next reward on a cream tile, the play still to go under it, and a sun glow with "Claim" once it is ready.</summary>
    private static void HudButton(SceneObject screen)
    {
        var rect = KitArt.Place(RectLayout.Create("Online reward", screen), Top, new Vector2(-370, -410), new Vector2(220, 220));
        rect.SceneObject.SetActive(false);
        // Behind the tile: a sun glow round it and "Claim" under it, where the countdown was.
        var ready = RectLayout.Create("Ready", rect.SceneObject);
        ready.Stretch(-14, -14, -14, -14);
        KitArt.Surface(ready.SceneObject, "", KitStyle.Sun).PointerTarget = false;
        var claim = KitArt.Place(KitArt.Panel(ready.SceneObject, "Claim", KitStyle.Grass, KitStyle.InHue(KitStyle.ButtonPicture, KitStyle.Grass), KitStyle.ButtonScale),
            new Vector2(0.5f, 0), new Vector2(0, -26), new Vector2(190, 70));
        KitArt.Text(claim.SceneObject, "Text", "TXT_CLAIM", KitStyle.SmallSize * 0.85f, KitStyle.Paper, bold: true).GetComponent<Label>()!.Rect.Stretch(8, 12, 8, 4);

        var face = KitArt.Panel(rect.SceneObject, "Face", KitStyle.Cream);
        face.Stretch();
        var button = rect.SceneObject.AddComponent<KitButton>();
        button.TargetGraphic = face.SceneObject.GetComponent<Graphic>();
        face.SceneObject.GetComponent<Graphic>()!.PointerTarget = true;
        var reward = rect.SceneObject.AddComponent<UIReward>();
        reward.icon = StoreBlocks.Picture(rect.SceneObject, Top, new Vector2(0, -80), 100);
        var amount = KitArt.Place(RectLayout.Create("Amount", rect.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(200, 44));
        reward.amountText = KitArt.Plain(amount.SceneObject, "Text", 36, KitStyle.Ink);

        TimePill(rect.SceneObject, new Vector2(0.5f, 0), new Vector2(0, -40), 170);

        var hud = rect.SceneObject.AddComponent<DemoHudButton>();
        hud.highlightNode = ready.SceneObject;
        // The red dot over its corner, on while a slot is ready.
        MetaBadges.Dot(rect.SceneObject).AddComponent<UINotify>().notify = NotifyType.OnlineReward;
        rect.SceneObject.SetActive(true);
    }

    /// <summary>The play still to go, in white on a night pill.</summary>
    private static UICountDownTime TimePill(SceneObject parent, Vector2 anchor, Vector2 at, float width)
    {
        var pill = KitArt.Place(KitArt.Panel(parent, "Countdown", KitStyle.Night, picture: ""), anchor, at, new Vector2(width, 62));
        var countdown = pill.SceneObject.AddComponent<UICountDownTime>();
        countdown.timeText = KitArt.Plain(pill.SceneObject, "Time", KitStyle.SmallSize * 0.85f, KitStyle.Paper);
        return countdown;
    }

    /// <summary>The ladder: a column of rows made from the one under it; a ready row's button claims.</summary>
    private static void Ladder(SceneObject screen, UICountDownTime refreshTime)
    {
        var rows = KitArt.Place(RectLayout.Create("Ladder", screen), Top, new Vector2(0, -700), new Vector2(Width, 5 * (RowHeight + RowGap)));
        rows.Pivot = new Vector2(0.5f, 1);
        rows.SceneObject.SetActive(false);
        var column = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowGap;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = Alignment.UpperCenter;
        Row(rows.SceneObject);
        var ladder = rows.SceneObject.AddComponent<UIOnlineRewardController>();
        ladder.refreshTime = refreshTime;
        ladder.OnOnlineRewardClicked += Claim;
        rows.SceneObject.SetActive(true);
    }

    private static void Claim(UIOnlineReward row)
    {
        if (UserOnlineReward.Ins is not { } record || row.OnlineReward is not { } slot || slot != record.CurrentReward) return;
        if (record.ClaimReward())
            Log.Info(string.Format(CultureInfo.InvariantCulture, "OnlineRewardDemo - claimed the {0}-minute reward: {1}", slot.Minutes, Line(slot)));
    }

    /// <summary>
    /// One slot: a sun glow behind the card while it is the current one, the minutes in a pill, the reward's icon and
    /// amount, the time still to play, and the claim button under a "received" mark once claimed.
    /// </summary>
    private static void Row(SceneObject parent)
    {
        var rect = RectLayout.Create("Slot", parent);
        rect.SizeDelta = new Vector2(Width, RowHeight);
        rect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var row = rect.SceneObject.AddComponent<UIOnlineReward>();
        var glow = RectLayout.Create("Current", rect.SceneObject);
        glow.Stretch(-10, -10, -10, -10);
        KitArt.Surface(glow.SceneObject, "", KitStyle.Sun).PointerTarget = false;
        row.highlightNode = glow.SceneObject;
        KitArt.Panel(rect.SceneObject, "Card", KitStyle.Cream).Stretch();

        var minutes = KitArt.Place(KitArt.Panel(rect.SceneObject, "Minutes", KitStyle.Night, picture: ""), new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(180, 84));
        row.minuteText = KitArt.Text(minutes.SceneObject, "Text", "TXT_ONLINE_MINUTES", KitStyle.SmallSize, KitStyle.Paper, bold: true, args: "0").GetComponent<Label>();

        var reward = rect.SceneObject.AddComponent<UIReward>();
        reward.icon = StoreBlocks.Picture(rect.SceneObject, new Vector2(0, 0.5f), new Vector2(300, 0), 90);
        var amount = KitArt.Place(RectLayout.Create("Amount", rect.SceneObject), new Vector2(0, 0.5f), new Vector2(480, 0), new Vector2(220, 60));
        reward.amountText = KitArt.Plain(amount.SceneObject, "Text", KitStyle.BodySize, KitStyle.Ink, Alignment.MiddleLeft);
        row.reward = reward;

        row.countDownTime = TimePill(rect.SceneObject, new Vector2(1, 0.5f), new Vector2(-385, 0), 150);

        var claim = KitArt.Button(rect.SceneObject, "Claim", "TXT_CLAIM", KitStyle.Grass, new Vector2(230, 100));
        KitArt.Place(claim.Rect, new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(230, 100));
        row.button = claim;

        // Over the button: it cannot be pressed again.
        var received = KitArt.Place(KitArt.Panel(rect.SceneObject, "Received", KitStyle.Cream), new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(240, 110));
        var check = KitArt.Icon(received.SceneObject, "icons/check", 64, static s => s.Add(ShapePart.Circle(Vector2.Zero, 90, KitStyle.Grass)));
        KitArt.Place(check, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(64));
        var done = RectLayout.Create("Done", received.SceneObject);
        done.Stretch(90, 0, 10, 0);
        KitArt.Text(done.SceneObject, "Text", "TXT_DONE", KitStyle.SmallSize, KitStyle.GrassDeep, bold: true, Alignment.MiddleLeft);
        row.receivedNode = received.SceneObject;
    }

    /// <summary>The HUD button of this screen: its ladder is in view already, so a click that claims nothing only says so in the log.</summary>
    private sealed class DemoHudButton : UIOnlineRewardButton
    {
        public override void HandleOnClick() => Log.Info("OnlineRewardDemo - the HUD button claimed nothing: " +
            (countDownTime is { Seconds: > 0 } ? "the next reward is not ready" : "the first ready click of the day"));
    }

    /// <summary>Presses and releases the pointer on the first ready row's claim button.</summary>
    private sealed class PointerClaimer : Component
    {
        private Vector2 _at;
        private bool _pressed, _done;

        protected override void Update()
        {
            if (_done || Game.Current is not { } game) return;
            if (_pressed)
            {
                game.Input.ReleasePointer(_at);
                _done = true;
                return;
            }
            var ready = game.FindAll<UIOnlineReward>().FirstOrDefault(r => r.SceneObject.ActiveInHierarchy && r.button is { Interactable: true });
            if (ready?.button is not { } button) return;
            var rect = button.Rect;
            _at = (rect.LocalToScreen(rect.Rect.position) + rect.LocalToScreen(rect.Rect.position + rect.Rect.size)) / 2;
            game.Input.PressPointer(_at);
            _pressed = true;
        }
    }
}

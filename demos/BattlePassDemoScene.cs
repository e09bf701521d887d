using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The framework's arena season and battle pass over the authored pass of ten levels: the season and its countdown,
/// the level with the experience still needed, and the pass as a list of free and premium rewards that scrolls, with
/// the final reward at its end. Claims are granted into the gold and cash counters and saved in the data folder.
/// The bottom bar holds the pass's HUD button, whose bar fills as the experience tokens land, "+50 XP", the premium
/// pass and "Next season". A player without a season starts one at the device clock's, and a new one is given 450
/// experience, so three levels wait to be claimed. "battle-pass-claim" claims the first free reward in view with the
/// pointer once the pass is laid out.
/// </summary>
public static class BattlePassDemoScene
{
    public const string Name = "battle-pass";
    private const int Gold = 1821685427, Cash = 374439154;

    private static readonly Vector2 Top = StoreBlocks.Top;
    public const string ClaimName = "battle-pass-claim";
    private const float Width = 1000, RowHeight = 180, FinalHeight = 300, NodeWidth = 390;
    private static readonly Vector2 ButtonSize = new(230, 120);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        SceneManager.Register(ClaimName, _ =>
        {
            Build();
            // The first free reward waiting in view, claimed with the pointer once the pass is laid out.
            var press = new SceneObject("Pointer claimer").AddComponent<PointerPress>();
            press.Find = static game => game.FindAll<UIBattlePassLevel>()
                .Where(r => r.BattlePassLevel is { } level && UserArena.Ins?.CanClaimReward(level.level, false) == true && Visible(r))
                .OrderBy(r => r.BattlePassLevel!.level).FirstOrDefault()?.reward?.claimButton;
            press.Missing = "BattlePassDemo - no reward waits in view";
        });
    }

    // Whether a row lies wholly inside the pass's viewport.
    private static bool Visible(UIBattlePassLevel row)
    {
        if (row.SceneObject.GetComponentInParent<ScrollView>() is not { } scroll) return false;
        var view = scroll.ViewRect;
        var (low, high) = (view.LocalToScreen(view.Rect.position), view.LocalToScreen(view.Rect.position + view.Rect.size));
        var (a, b) = (row.Rect.LocalToScreen(row.Rect.Rect.position), row.Rect.LocalToScreen(row.Rect.Rect.position + row.Rect.Rect.size));
        return Math.Min(a.Y, b.Y) >= Math.Min(low.Y, high.Y) && Math.Max(a.Y, b.Y) <= Math.Max(low.Y, high.Y);
    }

    private static void Build()
    {
        StartTheSeason();
        CollectingManager.Init();

        var screen = StoreBlocks.Screen("TXT_BATTLE_PASS", Gold, Cash);
        Season(screen);
        Progress(screen);
        Headings(screen);
        Pass(screen);
        BottomBar(screen);
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        Log.Info("BattlePassDemo - " + Describe());
    }

    // The login the boot would run, and a first season's experience for a new player.
    private static void StartTheSeason()
    {
        if (UserArena.Ins is not { } arena || ArenaAsset.Ins is not { } asset) return;
        var first = arena.Season == 0;
        _ = arena.UpdateSeason();
        if (first && arena.Level == 1 && arena.EXP == 0) UserData.AddStat(asset.requireStatId, new StatValue(450));
        arena.Save();
    }

    private static string Describe()
    {
        var arena = UserArena.Ins;
        return arena is null ? "no arena" : string.Format(CultureInfo.InvariantCulture,
            "season {0}, level {1}, {2}/{3} XP, premium {4}, claimable [{5}] premium [{6}]; gold {7}, cash {8}",
            arena.Season, arena.Level, arena.EXP, arena.Require, arena.PaidPremium ? "yes" : "no",
            string.Join(",", arena.Claims), string.Join(",", arena.PremiumClaims), UserCurrency.Get(Gold)?.Value ?? 0, UserCurrency.Get(Cash)?.Value ?? 0);
    }

    /// <summary>"Season N" and the time left, in a cream pill.</summary>
    private static void Season(SceneObject screen)
    {
        var pill = KitArt.Place(KitArt.Panel(screen, "Season", KitStyle.Cream), Top, new Vector2(0, -355), new Vector2(Width, 76));
        var season = pill.SceneObject.AddComponent<UIBattlePassSeason>();
        var text = KitArt.Text(pill.SceneObject, "Season", "TXT_SEASON_N", KitStyle.BodySize, KitStyle.Ink, bold: true, Alignment.MiddleLeft);
        season.seasonText = text.GetComponent<Label>();
        season.seasonText!.Rect.Stretch(30, 0, 520, 0);
        var countdown = RectLayout.Create("Countdown", pill.SceneObject);
        countdown.Stretch(480, 0, 0, 0);
        season.countDownTime = StoreBlocks.Countdown(countdown, "TXT_ENDS_IN", 250);
    }

    /// <summary>The level in a sun badge, the experience bar and what is still needed.</summary>
    private static void Progress(SceneObject screen)
    {
        var panel = KitArt.Place(KitArt.Panel(screen, "Progress", KitStyle.Cream), Top, new Vector2(0, -455), new Vector2(Width, 170));
        panel.Pivot = new Vector2(0.5f, 1);
        panel.AnchoredPosition = new Vector2(0, -405);
        var progress = panel.SceneObject.AddComponent<UIBattlePassProgress>();
        progress.levelText = Badge(panel.SceneObject, new Vector2(0, 0.5f), new Vector2(95, 0), 120, KitStyle.Sun);
        progress.progress = Bar(panel.SceneObject, new Vector2(110, -50), new Vector2(740, 56));
        var need = KitArt.Place(RectLayout.Create("Require", panel.SceneObject), Top, new Vector2(110, -122), new Vector2(740, 50));
        var text = KitArt.Text(need.SceneObject, "Text", "TXT_XP_TO_NEXT_LEVEL", KitStyle.SmallSize, KitStyle.Night, alignment: Alignment.MiddleLeft);
        progress.requireText = text.GetComponent<Label>();
    }

    /// <summary>A number in a filled circle with an ink rim.</summary>
    private static Label Badge(SceneObject parent, Vector2 anchor, Vector2 at, float size, Color fill)
    {
        var rect = KitArt.Place(RectLayout.Create("Badge", parent), anchor, at, new Vector2(size));
        var look = rect.SceneObject.AddComponent<ShapeGraphic>();
        look.PointerTarget = false;
        look.Add(ShapePart.Circle(new Vector2(0, -5), size / 2, KitStyle.Shade))
            .Add(ShapePart.Circle(Vector2.Zero, size / 2, KitStyle.Ink))
            .Add(ShapePart.Circle(Vector2.Zero, size / 2 - 7, fill));
        var label = KitArt.Plain(rect.SceneObject, "Text", size * 0.42f, KitStyle.Ink);
        label.Rect.Stretch();
        return label;
    }

    /// <summary>An experience bar with "EXP / Require" over its fill.</summary>
    private static UIProgress Bar(SceneObject parent, Vector2 at, Vector2 size)
    {
        var track = QuestDemoScene.Bar(parent, at, size, KitStyle.Grass, out var indicator);
        var fill = track.SceneObject.GetComponentsInChildren<Image>().FirstOrDefault(i => i.SceneObject.Name == "Fill");
        var bar = track.SceneObject.AddComponent<UIProgressBar>();
        bar.image = fill;
        var ui = track.SceneObject.AddComponent<UIProgress>();
        ui.progressBar = bar;
        ui.progressText = KitArt.Plain(track.SceneObject, "Count", size.Y * 0.55f, KitStyle.Paper);
        ui.progressText.Rect.Stretch();
        // The indicator follows the bar's percent, so the fill moves as the numbers do.
        track.SceneObject.AddComponent<PercentToIndicator>().Bind(bar, indicator);
        return ui;
    }

    private static void Headings(SceneObject screen)
    {
        foreach (var (term, x, color) in new[] { ("TXT_FREE", -(Width - NodeWidth) / 2, KitStyle.Paper), ("TXT_PREMIUM", (Width - NodeWidth) / 2, KitStyle.Sun) })
        {
            var rect = KitArt.Place(RectLayout.Create(term, screen), Top, new Vector2(x, -620), new Vector2(NodeWidth, 60));
            KitArt.Text(rect.SceneObject, "Text", term, KitStyle.HeadingSize * 0.7f, color, bold: true);
        }
    }

    // ---- the pass

    /// <summary>The list in a viewport under the headings, down to the bottom bar.</summary>
    private static void Pass(SceneObject screen)
    {
        var view = RectLayout.Create("Pass", screen);
        view.Stretch(40, 300, 40, 660);
        view.SceneObject.AddComponent<Image>().Color = Color.Clear;
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        (scroll.Horizontal, scroll.Vertical) = (false, true);
        var content = RectLayout.Create("Content", view.SceneObject);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;

        view.SceneObject.SetActive(false);
        var list = view.SceneObject.AddComponent<UIBattlePassList>();
        list.scrollView = scroll;
        list.Parameters.template = HolderTemplate();
        list.Parameters.itemSize = RowHeight;
        list.Parameters.spacing = 10;
        list.battlePassLevel = LevelRow(view.SceneObject);
        list.finalReward = FinalReward(view.SceneObject);
        view.SceneObject.SetActive(true);
    }

    private static SceneObject HolderTemplate()
    {
        var holder = SceneObject.CreateTemplate("Item");
        holder.UseTransform<RectLayout>();
        holder.AddComponent<BattlePassViewHolder>();
        return holder;
    }

    /// <summary>A level: the free reward, the level on the track in the middle, the premium reward.</summary>
    private static UIBattlePassLevel LevelRow(SceneObject parent)
    {
        var rect = RectLayout.Create("Level row", parent);
        rect.SizeDelta = new Vector2(Width - 80, RowHeight);
        var row = rect.SceneObject.AddComponent<UIBattlePassLevel>();
        // The track runs through every row behind the level badges: ink, and sun once passed.
        Strip(rect.SceneObject, "Track", KitStyle.Night);
        row.unlockNode = Strip(rect.SceneObject, "Passed", KitStyle.Sun);
        var latest = KitArt.Place(RectLayout.Create("Latest", rect.SceneObject), new Vector2(0.5f), Vector2.Zero, new Vector2(136));
        var ring = latest.SceneObject.AddComponent<ShapeGraphic>();
        ring.PointerTarget = false;
        ring.Add(ShapePart.Ring(Vector2.Zero, 58, 68, KitStyle.Coral, 0, 360));
        row.lastestUnlockNode = latest.SceneObject;
        row.levelText = Badge(rect.SceneObject, new Vector2(0.5f), Vector2.Zero, 100, KitStyle.Paper);
        row.reward = Node(rect.SceneObject, "Free", new Vector2(0, 0.5f), KitStyle.Cream);
        row.premiumReward = Node(rect.SceneObject, "Premium", new Vector2(1, 0.5f), KitStyle.Sun);
        row.showAnimations.Add(rect.SceneObject.AddComponent<UIShowAnimation>());
        // A template: its copies start, it never does.
        rect.SceneObject.SetActive(false);
        return row;
    }

    private static SceneObject Strip(SceneObject row, string name, Color color)
    {
        var strip = KitArt.Place(RectLayout.Create(name, row), new Vector2(0.5f), Vector2.Zero, new Vector2(22, 0));
        strip.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(22, 10));
        var look = strip.SceneObject.AddComponent<Image>();
        look.Color = color;
        look.PointerTarget = false;
        return strip.SceneObject;
    }

    /// <summary>A reward card: the reward's picture and amount on the left, and on the right its claim button, a check once claimed or a lock.</summary>
    private static UIBattlePassReward Node(SceneObject row, string name, Vector2 anchor, Color fill)
    {
        var card = fill == KitStyle.Cream ? KitArt.Panel(row, name, fill) : KitArt.Panel(row, name, fill, KitStyle.InHue(KitStyle.ButtonPicture, fill), KitStyle.ButtonScale);
        KitArt.Place(card, anchor, new Vector2(anchor.X == 0 ? NodeWidth / 2 : -NodeWidth / 2, 0), new Vector2(NodeWidth, RowHeight - 20));
        var node = card.SceneObject.AddComponent<UIBattlePassReward>();
        // The raised art's face sits above its shadow.
        node.reward = RewardLine(card.SceneObject, new Vector2(105, fill == KitStyle.Cream ? 0 : 8));
        var claim = KitArt.Button(card.SceneObject, "Claim", "TXT_CLAIM", KitStyle.Grass, new Vector2(180, 96));
        KitArt.Place(claim.Rect, new Vector2(1, 0.5f), new Vector2(-105, 0), new Vector2(180, 96));
        node.claimButton = claim;
        node.claimNode = claim.SceneObject;
        node.claimedNode = Mark(card.SceneObject, "Claimed", "icons/check");
        node.lockedNode = Mark(card.SceneObject, "Locked", "icons/lock");
        return node;
    }

    /// <summary>One reward line: the picture with the amount under it, centred at <paramref name="at"/> from the left.</summary>
    private static UIRewardDetail RewardLine(SceneObject parent, Vector2 at)
    {
        var area = KitArt.Place(RectLayout.Create("Reward", parent), new Vector2(0, 0.5f), at, new Vector2(180, 150));
        var line = RectLayout.Create("Line", area.SceneObject);
        line.Stretch();
        var reward = line.SceneObject.AddComponent<UIReward>();
        reward.icon = StoreBlocks.Picture(line.SceneObject, Top, new Vector2(0, -50), 84);
        var amount = KitArt.Place(RectLayout.Create("Amount", line.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(180, 44));
        reward.amountText = KitArt.Plain(amount.SceneObject, "Text", 34, KitStyle.Ink);
        reward.prefixX = true;
        return area.SceneObject.AddComponent<UIRewardDetail>();
    }

    private static SceneObject Mark(SceneObject card, string name, string picture)
    {
        var mark = KitArt.Icon(card, picture, 70, static s => s.Add(ShapePart.Circle(Vector2.Zero, 35, KitStyle.Ink)));
        mark.SceneObject.Name = name;
        KitArt.Place(mark, new Vector2(1, 0.5f), new Vector2(-105, 0), new Vector2(70));
        return mark.SceneObject;
    }

    /// <summary>The final reward: its chest, "Final reward", and the claim button, glowing while it is due.</summary>
    private static UIBattlePassFinalReward FinalReward(SceneObject parent)
    {
        var rect = RectLayout.Create("Final reward", parent);
        rect.SizeDelta = new Vector2(Width - 80, FinalHeight);
        var glow = KitArt.Panel(rect.SceneObject, "Highlight", KitStyle.Sun, KitStyle.InHue(KitStyle.ButtonPicture, KitStyle.Sun), KitStyle.ButtonScale);
        glow.Stretch(0, 0, 0, 0);
        var card = KitArt.Panel(rect.SceneObject, "Card", KitStyle.Grape, KitStyle.InHue(KitStyle.ButtonPicture, KitStyle.Grape), KitStyle.ButtonScale);
        card.Stretch(16, 16, 16, 16);
        var node = rect.SceneObject.AddComponent<UIBattlePassFinalReward>();
        node.highlightNode = glow.SceneObject;
        var title = KitArt.Place(RectLayout.Create("Title", card.SceneObject), Top, new Vector2(110, -56), new Vector2(560, 70));
        KitArt.Text(title.SceneObject, "Text", "TXT_FINAL_REWARD", KitStyle.HeadingSize * 0.8f, KitStyle.Paper, bold: true, Alignment.MiddleLeft);
        var hint = KitArt.Place(RectLayout.Create("Hint", card.SceneObject), Top, new Vector2(110, -118), new Vector2(560, 50));
        KitArt.Text(hint.SceneObject, "Text", "TXT_FINAL_REWARD_HINT", KitStyle.SmallSize, KitStyle.Paper, alignment: Alignment.MiddleLeft);
        node.reward = RewardLine(card.SceneObject, new Vector2(125, -10));
        foreach (var line in node.reward.UIRewards) line.amountText!.Color = KitStyle.Paper;
        var claim = KitArt.Button(card.SceneObject, "Claim", "TXT_CLAIM", KitStyle.Grass, new Vector2(260, 100));
        KitArt.Place(claim.Rect, new Vector2(0.5f, 0), new Vector2(110, 70), new Vector2(260, 100));
        node.claimButton = claim;
        node.claimNode = claim.SceneObject;
        rect.SceneObject.SetActive(false);
        return node;
    }

    // ---- the bottom bar

    private static void BottomBar(SceneObject screen)
    {
        var hud = Hud(screen);
        var add = KitArt.Button(screen, "Add XP", "TXT_ADD_50_XP", KitStyle.Grape, ButtonSize);
        KitArt.Place(add.Rect, new Vector2(0.5f, 0), new Vector2(-130, 110), ButtonSize);
        add.OnClick.AddListener(() =>
        {
            if (ArenaAsset.Ins is { } asset) UserData.AddStat(asset.requireStatId, new StatValue(50));
            Log.Info("BattlePassDemo - +50 XP: " + Describe());
        });
        Tokens(screen, hud, add.Rect);

        var premium = KitArt.Button(screen, "Premium", "TXT_PREMIUM_PASS", KitStyle.Sun, ButtonSize);
        KitArt.Place(premium.Rect, new Vector2(0.5f, 0), new Vector2(120, 110), ButtonSize);
        premium.OnClick.AddListener(() =>
        {
            if (ArenaAsset.Ins is { } asset) UserData.SetStat(asset.premiumStatId, new StatValue(1));
            Log.Info("BattlePassDemo - premium: " + Describe());
        });

        var next = KitArt.Button(screen, "Next season", "TXT_NEXT_SEASON", KitStyle.Night, ButtonSize);
        KitArt.Place(next.Rect, new Vector2(0.5f, 0), new Vector2(370, 110), ButtonSize);
        next.OnClick.AddListener(() =>
        {
            if (UserArena.Ins is not { } arena) return;
            arena.nextSeasonTime = Time.LocalNow;
            _ = arena.UpdateSeason();
            arena.Save();
            Log.Info("BattlePassDemo - next season: " + Describe());
        });
    }

    /// <summary>The pass's HUD button: the level over a star, the bar under it, and a dot while a reward waits.</summary>
    private static UIBattlePassButton Hud(SceneObject screen)
    {
        var face = KitArt.Button(screen, "Battle pass", "", KitStyle.Cream, new Vector2(220, 150));
        KitArt.Place(face.Rect, new Vector2(0.5f, 0), new Vector2(-375, 125), new Vector2(220, 150));
        face.Label!.SceneObject.SetActive(false);
        face.SceneObject.SetActive(false);
        var button = face.SceneObject.AddComponent<UIBattlePassButton>();
        var star = StoreBlocks.Picture(face.SceneObject, Top, new Vector2(-50, -52), 80);
        star.Picture = Pictures.Load("icons/star", 80, 80);
        button.icon = star;
        var level = KitArt.Place(RectLayout.Create("Level", face.SceneObject), Top, new Vector2(40, -52), new Vector2(100, 70));
        button.levelText = KitArt.Plain(level.SceneObject, "Text", 52, KitStyle.Ink);
        button.progress = Bar(face.SceneObject, new Vector2(0, -106), new Vector2(200, 48));
        var dot = KitArt.Place(RectLayout.Create("Highlight", face.SceneObject), new Vector2(1, 1), new Vector2(-14, -14), new Vector2(40));
        var look = dot.SceneObject.AddComponent<ShapeGraphic>();
        look.PointerTarget = false;
        look.Add(ShapePart.Circle(Vector2.Zero, 20, KitStyle.Ink)).Add(ShapePart.Circle(Vector2.Zero, 15, KitStyle.Coral));
        button.highlightNode = dot.SceneObject;
        button.animSfx = Sound(face.SceneObject);
        face.SceneObject.SetActive(true);
        return button;
    }

    /// <summary>Experience gains fly as stars from the "+50 XP" button into the HUD button, whose bar fills as the first lands.</summary>
    private static void Tokens(SceneObject screen, UIBattlePassButton hud, RectLayout from)
    {
        var node = KitArt.Place(RectLayout.Create("Collect XP", screen), new Vector2(0.5f, 0), new Vector2(-90, 180), new Vector2(10, 10));
        node.SceneObject.SetActive(false);
        var anim = node.SceneObject.AddComponent<AnimDropConfig>();
        anim.target = hud.icon!.Transform;
        anim.bumpTarget = true;
        anim.maxUnit = 5;
        var handler = node.SceneObject.AddComponent<CollectStatHandler>();
        handler.statId = ArenaAsset.Ins?.requireStatId ?? -1;
        handler.animConfig = anim;
        hud.tokenCollect = handler;
        node.SceneObject.SetActive(true);
        _ = from;
    }

    private static AudioSource Sound(SceneObject parent)
    {
        const string clip = "battle-pass-fill";
        if (!AudioClips.Contains(clip)) AudioClips.Register(SoundSynth.Chime(clip, [659.25f, 783.99f, 987.77f], 0.08f, 0.25f));
        var source = new SceneObject("Sound " + clip, parent).AddComponent<AudioSource>();
        source.Clip = AudioClips.Get(clip);
        return source;
    }
}

/// <summary>Keeps a progress indicator on the percent of a bar, for bars drawn by the indicator's targets.</summary>
public sealed class PercentToIndicator : Component
{
    private UIProgressBar? _bar;
    private ProgressIndicator? _indicator;

    public void Bind(UIProgressBar bar, ProgressIndicator indicator) => (_bar, _indicator) = (bar, indicator);

    protected override void LateUpdate()
    {
        if (_bar is not null && _indicator is not null && _indicator.Value != _bar.percent) _indicator.Value = _bar.percent;
    }
}

using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;
using static StoreBlocks;

/// <summary>
/// The progression features in one place: a menu of tiles over the player's gold and cash, each opening the feature's
/// demo screen (shop, packs, wheel, lucky boxes, online rewards, battle pass, road, quests, achievements), with a
/// red dot on a tile while something there can be claimed (read by the tile itself until the framework's badges
/// come), and a button over every screen back to the menu. While
/// the menu is toured every screen saves what is done on it in the data folder (pass --data-dir to keep it apart
/// from the game's), the road's included, so a later run finds it all.
/// </summary>
public static class FeaturesScene
{
    public const string Name = "features";
    private const int Gold = 1821685427, Cash = 374439154;
    internal const int DailyQuests = 1275759691, LevelAchievements = 1763538968;

    private static readonly Vector2 TileSize = new(320, 330);
    private const float TileGap = 20, Width = 1000;

    /// <summary>One tile: its title, its picture, the scene it opens and whether something there waits to be claimed.</summary>
    public sealed record Feature(string Term, string Picture, string Scene, Func<bool> Claimable);

    /// <summary>The tiles in menu order; the battle pass opens once its scene is registered.</summary>
    public static readonly Feature[] Features =
    [
        new("TXT_SHOP", "icons/coin", ShopDemoScene.Name, FreeInAShop),
        new("TXT_PACKS", "icons/cash", PacksDemoScene.Name, () => UserStore.Ins?.HaveFreePackage(PacksDemoScene.DailyGroup) == true),
        new("TXT_LUCKY_SPIN", "icons/star", GachaDemoScene.Name, FreeSpin),
        new("TXT_LUCKY_BOXES", "chest/closed", GachaDemoScene.BoxesName, static () => false),
        new("TXT_ONLINE_REWARDS", "icons/daily", OnlineRewardDemoScene.Name, OnlineRewardReady),
        new("TXT_BATTLE_PASS", "icons/gem", BattlePassDemoScene.Name, () => UserArena.Ins?.HaveRewardCanClaim == true),
        new("TXT_ROAD", "icons/xp", RoadDemoScene.Name, () => UserProgress.Ins?.FindGroup(RoadDemoScene.XpStat) is { CanClaims.Count: > 0 }),
        new("TXT_DAILY_QUESTS", "icons/quest", QuestDemoScene.Name, () => UserQuest.Ins?.HaveReward(DailyQuests) == true),
        new("TXT_ACHIEVEMENTS", "icons/check", QuestDemoScene.Name, () => UserAchievement.Ins?.HaveAchievementReward(LevelAchievements) == true),
    ];

    /// <summary>Put on the game once the menu is open: the feature screens save what is done on them, as the game would.</summary>
    public sealed class Tour
    {
        /// <summary>The feature screen open now; none on the menu.</summary>
        public string? Open { get; internal set; }
    }

    /// <summary>Whether the menu is being toured, so a feature screen keeps its records saved.</summary>
    public static bool Touring => Game.Current?.Services.Find<Tour>() is not null;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        if (Game.Current is not { } game) return;
        var tour = game.Services.GetOrAdd(static _ => new Tour());
        tour.Open = null;
        // Before any record is read: the road's steps and its experience stat are the scene's own for the whole tour.
        RoadDemoScene.InstallForTour(game);
        StockAnEmptyWallet(Gold, Cash);
        _ = CoreHandler.Ins;
        CoreHandler.UpdateLogin(false);

        var screen = Screen("TXT_FEATURES", Gold, Cash);
        var grid = KitArt.Place(RectLayout.Create("Tiles", screen), Top, new Vector2(0, -360), new Vector2(Width, 3 * TileSize.Y + 2 * TileGap));
        grid.Pivot = new Vector2(0.5f, 1);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = TileSize;
        layout.Spacing = new Vector2(TileGap, TileGap);
        foreach (var feature in Features) Tile(grid.SceneObject, feature);
        var hint = KitArt.Place(RectLayout.Create("Hint", screen), Top, new Vector2(0, -1490), new Vector2(Width, 150));
        KitArt.Text(hint.SceneObject, "Text", "TXT_TOUR_HINT", KitStyle.SmallSize, KitStyle.Paper).GetComponent<Label>()!.Wrap = true;
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        BackButton.Ensure(game);
        Log.Info("Features - " + Describe());
    }

    /// <summary>Opens a feature's screen, as its tile does.</summary>
    public static void Open(Feature feature)
    {
        if (Game.Current is not { } game) return;
        if (!SceneManager.IsRegistered(feature.Scene))
        {
            Log.Info($"Features - {feature.Scene} is not in this build");
            return;
        }
        game.Services.GetOrAdd(static _ => new Tour()).Open = feature.Scene;
        Log.Info("Features - opening " + feature.Scene);
        game.Scenes.Load(feature.Scene);
    }

    /// <summary>Back to the menu from a feature's screen.</summary>
    public static void Back() => Game.Current?.Scenes.Load(Name);


    private static bool FreeInAShop() => UserShop.Shops.Exists(s => s.ShopItems.Exists(i => i.Price is { value: <= 0 } && !i.OutStock));

    // Before the first opening there is no period yet: the screen makes one, with the day's free spin.
    private static bool FreeSpin() => UserGatcha.Ins is { } gacha && (gacha.Spin is { freeSpin: true } || gacha is { Spin: null, LuckyBoxes: null });

    private static bool OnlineRewardReady()
    {
        if (UserOnlineReward.Ins is not { } record) return false;
        record.UpdateOnlineDuration();
        return record.CurrentReward is { } slot && record.OnlineDuration >= slot.Seconds;
    }

    /// <summary>One line with what waits to be claimed, for a developer checking the badges.</summary>
    private static string Describe()
    {
        var lit = Features.Where(f => SceneManager.IsRegistered(f.Scene) && f.Claimable()).Select(f => f.Scene).Distinct();
        return string.Format(CultureInfo.InvariantCulture, "gold {0}, cash {1}; something to claim in: {2}",
            UserCurrency.Get(Gold)?.Value ?? 0, UserCurrency.Get(Cash)?.Value ?? 0, string.Join(", ", lit.DefaultIfEmpty("nothing")));
    }

    /// <summary>A tile: the feature's picture and title on a cream card that opens it, with the badge on its corner; faded while its scene is not in the build.</summary>
    private static void Tile(SceneObject grid, Feature feature)
    {
        var available = SceneManager.IsRegistered(feature.Scene);
        var card = KitArt.Panel(grid, feature.Term, available ? KitStyle.Cream : KitStyle.Slate);
        card.SizeDelta = TileSize;
        var button = card.SceneObject.AddComponent<KitButton>();
        var face = card.SceneObject.GetComponent<Graphic>()!;
        face.PointerTarget = true;
        button.TargetGraphic = face;
        button.Category = KitButton.GeneralCategory;
        button.Interactable = available;
        button.OnClick.AddListener(() => Open(feature));

        var picture = Picture(card.SceneObject, Top, new Vector2(0, -130), 150);
        picture.Picture = Pictures.Load(feature.Picture, 150, 150);
        if (!available) picture.Color = picture.Color.WithAlpha(0.45f);
        var title = KitArt.Place(RectLayout.Create("Title", card.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(290, 110));
        var label = KitArt.Text(title.SceneObject, "Text", feature.Term, 36, available ? KitStyle.Ink : KitStyle.Night, bold: true).GetComponent<Label>()!;
        label.Wrap = true;
        if (!available)
        {
            var soon = KitArt.Place(RectLayout.Create("Soon", card.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(290, 40));
            KitArt.Text(soon.SceneObject, "Text", "TXT_TOUR_SOON", 28, KitStyle.Paper);
        }

        // The red dot: lit while the feature has something to claim.
        var dot = KitArt.Place(RectLayout.Create("Badge", card.SceneObject), new Vector2(1, 1), new Vector2(-34, -34), new Vector2(52, 52));
        var round = dot.SceneObject.AddComponent<RoundedBox>();
        (round.Color, round.Radius, round.Outline, round.Shadow) = (KitStyle.Coral, 26, 5, 0);
        round.PointerTarget = false;
        var badge = card.SceneObject.AddComponent<TileBadge>();
        badge.dot = dot.SceneObject;
        badge.claimable = available ? feature.Claimable : static () => false;
    }

    /// <summary>Shows its dot while the feature's test holds, looked at twice a second.</summary>
    public sealed class TileBadge : Component
    {
        public SceneObject? dot;
        public Func<bool> claimable = static () => false;
        private double _next;

        public bool Lit => dot?.ActiveSelf == true;

        protected override void Start() => Look();

        protected override void Update()
        {
            if (Time.RealTimeDouble < _next) return;
            Look();
        }

        private void Look()
        {
            _next = Time.RealTimeDouble + 0.5;
            dot?.SetActive(claimable());
        }
    }

    /// <summary>The button back to the menu over every feature's screen; hidden on the menu itself. Kept across loads.</summary>
    public sealed class BackButton : Component
    {
        private SceneObject? _button;

        /// <summary>The button itself, hidden on the menu.</summary>
        public SceneObject? Button => _button;

        public static void Ensure(Game game)
        {
            if (game.FindFirst<BackButton>() is { IsAlive: true }) return;
            var canvas = new SceneObject("Features Back").AddComponent<Canvas>();
            canvas.SortOrder = CanvasOrder.Views + 50;
            canvas.AddComponent<CanvasScaler>();
            canvas.SceneObject.KeepAcrossLoads();
            var back = canvas.AddComponent<BackButton>();
            var button = KitArt.Button(canvas.SceneObject, "Back", "", KitStyle.Night, new Vector2(0, 1), new Vector2(60, -62), new Vector2(100, 100), Back);
            button.Label!.SceneObject.SetActive(false);
            var arrow = KitArt.Icon(button.SceneObject, "icons/arrow", 56, static s => s.Add(ShapePart.Polygon(Vector2.Zero, 3, 40, KitStyle.Paper, 180)));
            arrow.LocalRotation = 180;
            KitArt.Place(arrow, new Vector2(0.5f), new Vector2(0, 5), new Vector2(56));
            back._button = button.SceneObject;
            back.Show();
        }

        protected override void Update() => Show();

        private void Show()
        {
            var onFeature = Game.Current?.Services.Find<Tour>() is { Open: not null };
            if (_button is { } button && button.ActiveSelf != onFeature) button.SetActive(onFeature);
        }
    }
}

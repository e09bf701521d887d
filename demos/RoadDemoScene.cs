using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// A level road of 30 steps, one every 100 experience points, with gold and cash on each step, a locked premium
/// reward beside it and the features some steps unlock; ten levels of 300 points each drive it. The player stands
/// part-way along (1,350 points, level 5: eleven steps claimed, three to claim), and the compact bar of the level sits
/// over the road; "+100 XP" raises the points. The scene's own tracks stand in for the game's while it is open, and
/// nothing is saved. "road-claim" opens the same screen and, with the pointer, claims the first step it can, then
/// raises the points past the next level.
/// </summary>
public static class RoadDemoScene
{
    public const string Name = "road", ClaimName = "road-claim";
    public const int LevelStat = 62259342, XpStat = 1466021913, FirstStepId = 1466022000;
    public const int Steps = 30, StepPoints = 100, LevelPoints = 300, StartPoints = 1350, ClaimedSteps = 11;
    private const int Gold = 1821685427, Cash = 374439154;
    private const int OnlineReward = 216802070, Achievement = 18927096, Arena = 1915380361, Gatcha = 2113483867;

    private static readonly Vector2 Top = new(0.5f, 1);
    private const float Width = 1000, CellHeight = 210, BadgeX = -400, RoadTop = -540, RoadHeight = 1340;

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        SceneManager.Register(ClaimName, _ =>
        {
            Build();
            new SceneObject("Pointer player").AddComponent<PointerPlayer>();
        });
    }

    private static void Build()
    {
        if (!FeaturesScene.Touring)
        {
            RoadAssets.Install();
            new SceneObject("Road Assets").AddComponent<RoadAssets>();
            KeepRecordsForThisRun();
        }
        CoreHandler.Ins?.Init();
        // On tour the road is saved: a player who has been along it goes on from where they are.
        if (!FeaturesScene.Touring || UserData.Stat(XpStat).AsInt == 0) PutThePlayerPartWayAlong();

        var screen = KitArt.Screen(KitStyle.Sky);
        KitArt.Banner(screen, "TXT_ROAD", -100);
        var bar = LevelBar(screen);
        var road = Road(screen);
        KitArt.Button(screen, "Add XP", "TXT_ROAD_ADD_XP", KitStyle.Grape, Top, new Vector2(0, -478), new Vector2(320, 96), () =>
        {
            UserData.AddStat(XpStat, StepPoints);
            // The road reads the points when it is enabled or scrolled; enabling it again redraws it here.
            road.Enabled = false;
            road.Enabled = true;
        });
        bar.SceneObject.SetActive(true);
        road.SceneObject.SetActive(true);
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
    }

    /// <summary>The scene's tracks and experience stat for the rest of the run, in place before the tour reads a record.</summary>
    public static void InstallForTour(Game game)
    {
        if (game.FindFirst<RoadAssets>() is { IsAlive: true }) return;
        RoadAssets.Install();
        var kept = new SceneObject("Road Assets");
        kept.KeepAcrossLoads();
        kept.AddComponent<RoadAssets>();
    }

    // A demo must not change the player's saved level, points, progress or balances.
    private static void KeepRecordsForThisRun()
    {
        foreach (var record in new BaseUserData?[] { UserData.Ins, UserProgress.Ins, UserCurrency.Ins, UserInventory.Ins })
            if (record is not null) record.saveLocally = false;
    }

    private static void PutThePlayerPartWayAlong()
    {
        if (UserData.GetStatName(XpStat) == "N/A")
        {
            Log.Warning("RoadDemo - the player's profile was read before the scene's experience stat was added; the road stays at the start");
            return;
        }
        // From level 1, so the level follows the points whatever level the saved profile holds.
        UserData.SetStat(LevelStat, 1);
        UserData.SetStat(XpStat, StartPoints);
        if (UserProgress.Ins is not { } progress || StatProgressAsset.Ins?.FindGroup(XpStat) is not { } track) return;
        foreach (var step in track.progresses.FindAll(p => p.requireValue <= StartPoints)) progress.UnlockProgress(XpStat, step);
        foreach (var step in track.progresses.Take(ClaimedSteps)) progress.ClaimReward(XpStat, step, false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RoadDemo - level {0}, {1} points, {2} steps to claim",
            UserData.Stat(LevelStat).AsInt, UserData.Stat(XpStat).AsInt, progress.FindGroup(XpStat)?.CanClaims.Count ?? 0));
    }

    // ---- the compact bar

    /// <summary>The level, its range of points with a tick at each step inside it and a cursor at the next, and the next step's reward.</summary>
    private static UIUserProgressor LevelBar(SceneObject screen)
    {
        var panel = KitArt.Place(KitArt.Panel(screen, "Level Bar", KitStyle.Cream), Top, new Vector2(0, -318), new Vector2(Width, 200));
        panel.SceneObject.SetActive(false);
        var bar = panel.SceneObject.AddComponent<UIUserProgressor>();
        (bar.stat, bar.autoUpdate, bar.prefix) = (LevelStat, true, "TXT_ROAD_LEVEL");

        var label = KitArt.Place(RectLayout.Create("Level", panel.SceneObject), new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(240, 80));
        bar.target = KitArt.Plain(label.SceneObject, "Text", KitStyle.HeadingSize * 0.8f, KitStyle.Ink);
        bar.target.Text = "TXT_ROAD_LEVEL".ToLocalized(true) + UserData.Stat(LevelStat).AsInt.ToString(CultureInfo.InvariantCulture);

        var fill = KitArt.FilledBar(panel.SceneObject, new Vector2(0.5f), new Vector2(-10, -10), new Vector2(480, 64));
        var fillRect = fill.Rect;
        var track = fillRect.ParentRect!;
        var target = fillRect.SceneObject.AddComponent<ProgressTargetImage>();
        target.image = fill;
        bar.targetImage = target;
        bar.progressIndicator = track.SceneObject.AddComponent<ProgressIndicator>().AddTarget(target);
        bar.progressIndicator.duration = 0.4f;

        // The ticks and the cursor share the fill's frame; the cursor is no tick, so it sits beside their container.
        var lines = RectLayout.Create("Lines", fillRect.SceneObject);
        lines.Stretch();
        var line = RectLayout.Create("Line", lines.SceneObject);
        line.SizeDelta = new Vector2(5, 46);
        line.SceneObject.AddComponent<Image>().Color = KitStyle.Ink.WithAlpha(0.55f);
        bar.lineContainer = lines;
        var marks = RectLayout.Create("Marks", fillRect.SceneObject);
        marks.Stretch();
        var cursor = KitArt.Panel(marks.SceneObject, "Cursor", KitStyle.Coral, KitStyle.InHue(KitStyle.ButtonPicture, KitStyle.Coral), 0.6f);
        cursor.SizeDelta = new Vector2(22, 84);
        bar.cursor = cursor;

        var next = KitArt.Place(RectLayout.Create("Next", panel.SceneObject), new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 160));
        KitArt.Text(next.SceneObject, "Caption", "TXT_ROAD_NEXT", KitStyle.SmallSize * 0.8f, KitStyle.Night).GetComponent<Label>()!.Rect.Stretch(0, 110, 0, 0);
        var rewards = RectLayout.Create("Reward", next.SceneObject);
        rewards.Stretch(0, 0, 0, 50);
        bar.rewards = RewardLines(rewards.SceneObject, 60, KitStyle.Ink);
        return bar;
    }

    // ---- the road

    private static UIUserProgressorList Road(SceneObject screen)
    {
        var view = KitArt.Place(RectLayout.Create("Road", screen), Top, new Vector2(0, RoadTop - RoadHeight / 2), new Vector2(Width, RoadHeight));
        var root = view.SceneObject;
        root.SetActive(false);
        root.AddComponent<Image>().Color = KitStyle.SkyDeep.WithAlpha(0.35f);
        root.AddComponent<RectMask>();
        var scroll = root.AddComponent<ScrollView>();
        scroll.Horizontal = false;

        // The line of the road under the cells, filled down to the player's points.
        var groove = KitArt.Place(RectLayout.Create("Line", root), new Vector2(0.5f), new Vector2(BadgeX, 0), new Vector2(26, RoadHeight));
        groove.SceneObject.AddComponent<Image>().Color = KitStyle.Night.WithAlpha(0.6f);
        var fill = RoadFill(groove);

        var content = RectLayout.Create("Content", root);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;

        var road = root.AddComponent<UIUserProgressorList>();
        road.stat = LevelStat;
        road.scrollView = scroll;
        road.Parameters.itemSize = CellHeight;
        road.Parameters.padding = 40;
        road.statProgress = Cell(root);
        road.fillBar = fill;

        // Over the cells, in the line's frame: the cursor with the points.
        var marks = KitArt.Place(RectLayout.Create("Marks", root), new Vector2(0.5f), new Vector2(BadgeX, 0), new Vector2(26, RoadHeight));
        var cursor = KitArt.Panel(marks.SceneObject, "Cursor", KitStyle.Coral, KitStyle.InHue(KitStyle.ButtonPicture, KitStyle.Coral), 0.8f);
        cursor.SizeDelta = new Vector2(140, 56);
        road.currentValueText = KitArt.Plain(cursor.SceneObject, "Points", KitStyle.SmallSize * 0.85f, KitStyle.Paper);
        road.currentValueText.Rect.Stretch(6, 4, 6, 4);
        road.cursor = cursor;

        road.focusButton = KitArt.Button(root, "Focus", "TXT_ROAD_FOCUS", KitStyle.Coral, new Vector2(300, 96), KitButton.GeneralCategory);
        KitArt.Place(road.focusButton.Rect, new Vector2(0.5f, 0), new Vector2(180, 80), new Vector2(300, 96));
        return road;
    }

    private static Image RoadFill(RectLayout groove)
    {
        var rect = RectLayout.Create("Fill", groove.SceneObject);
        rect.Stretch(5, 0, 5, 0);
        var fill = rect.SceneObject.AddComponent<Image>();
        fill.Color = KitStyle.Sun;
        fill.PointerTarget = false;
        (fill.Type, fill.FillMethod, fill.FillOrigin) = (ImageType.Filled, FillMethod.Vertical, FillOrigin.Top);
        return fill;
    }

    /// <summary>One step: its number on the road's line, the points it needs, and a card with its reward, what it unlocks and the premium reward.</summary>
    private static UIStatProgress Cell(SceneObject parent)
    {
        var rect = RectLayout.Create("Step", parent);
        rect.SizeDelta = new Vector2(Width, CellHeight);
        var cell = rect.SceneObject.AddComponent<UIStatProgress>();
        // The entrance plays on the face, so the cell's own rectangle, which the fill is measured on, keeps still.
        var face = RectLayout.Create("Face", rect.SceneObject);
        face.Stretch();
        var show = face.SceneObject.AddComponent<ShowAnimation>();
        cell.showAnimations.Add(show);

        var badge = KitArt.Place(KitArt.Panel(face.SceneObject, "Badge", KitStyle.Sun), new Vector2(0.5f), new Vector2(BadgeX, 14), new Vector2(110, 110));
        if (badge.SceneObject.GetComponent<RoundedBox>() is { } round) round.Radius = 55;
        cell.nameText = KitArt.Plain(badge.SceneObject, "Number", KitStyle.BodySize, KitStyle.Ink);
        var need = KitArt.Place(RectLayout.Create("Need", face.SceneObject), new Vector2(0.5f), new Vector2(BadgeX, -70), new Vector2(180, 40));
        cell.requireValueText = KitArt.Plain(need.SceneObject, "Points", KitStyle.SmallSize * 0.7f, KitStyle.Paper);

        var card = KitArt.Place(KitArt.Panel(face.SceneObject, "Card", KitStyle.Cream), new Vector2(0.5f), new Vector2(90, 0), new Vector2(780, CellHeight - 26));
        cell.reward = RewardNode(card.SceneObject, "Free", new Vector2(-270, 0), KitStyle.Grass);
        cell.unlockContents = Unlocks(card.SceneObject);
        cell.premiumReward = RewardNode(card.SceneObject, "Premium", new Vector2(270, 0), KitStyle.Grape);
        return cell;
    }

    /// <summary>A reward with its claim button under it, a lock while it is out of reach and a tick once claimed.</summary>
    private static UIProgressReward RewardNode(SceneObject card, string name, Vector2 at, Color tint)
    {
        var rect = KitArt.Place(RectLayout.Create(name, card), new Vector2(0.5f), at, new Vector2(220, 170));
        var node = rect.SceneObject.AddComponent<UIProgressReward>();
        var lines = RectLayout.Create("Reward", rect.SceneObject);
        lines.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(0, 80));
        node.reward = RewardLines(lines.SceneObject, 64, KitStyle.Ink);

        var claim = KitArt.Button(rect.SceneObject, "Claim", "TXT_CLAIM", tint, new Vector2(190, 70), KitButton.GeneralCategory);
        KitArt.Place(claim.Rect, new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(190, 70));
        node.claimNode = claim.SceneObject;
        node.claimButton = claim;
        var claimed = KitArt.Place(RectLayout.Create("Claimed", rect.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(200, 60));
        KitArt.Text(claimed.SceneObject, "Text", "TXT_CLAIMED", KitStyle.SmallSize * 0.8f, KitStyle.GrassDeep, bold: true);
        node.claimedNode = claimed.SceneObject;
        var locked = KitArt.Icon(rect.SceneObject, "icons/lock", 56, static s => s.Add(ShapePart.Circle(Vector2.Zero, 90, KitStyle.Night)));
        locked.SceneObject.Name = "Locked";
        KitArt.Place(locked, new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(56, 56));
        node.lockedNode = locked.SceneObject;
        return node;
    }

    /// <summary>The reward of a bundle as an icon with its amount, one line per reward.</summary>
    private static UIRewardDetail RewardLines(SceneObject parent, float icon, Color color)
    {
        var list = parent.AddComponent<UIRewardDetail>();
        var row = parent.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = Alignment.MiddleCenter;
        (row.ChildControlWidth, row.ChildControlHeight, row.ChildForceExpandWidth, row.ChildForceExpandHeight) = (true, true, false, true);
        var line = RectLayout.Create("Line", parent);
        line.SceneObject.AddComponent<LayoutElement>().PreferredWidth = icon * 3.2f;
        var reward = line.SceneObject.AddComponent<UIReward>();
        var picture = KitArt.Place(RectLayout.Create("Icon", line.SceneObject), new Vector2(0, 0.5f), new Vector2(icon / 2, 0), new Vector2(icon));
        reward.icon = picture.SceneObject.AddComponent<Image>();
        reward.icon.PreserveAspect = true;
        reward.icon.PointerTarget = false;
        // Shown with its picture; no blank square before a reward is set.
        picture.SceneObject.SetActive(false);
        reward.amountText = KitArt.Plain(line.SceneObject, "Amount", icon * 0.6f, color, Alignment.MiddleLeft);
        reward.amountText.Wrap = false;
        reward.amountText.Rect.Stretch(icon + 6, 0, 0, 0);
        return list;
    }

    /// <summary>What a step unlocks: its icon and name, one row per content.</summary>
    private static UIUnlockContents Unlocks(SceneObject card)
    {
        var rect = KitArt.Place(RectLayout.Create("Unlocks", card), new Vector2(0.5f), Vector2.Zero, new Vector2(280, 150));
        var column = rect.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = Alignment.MiddleCenter;
        (column.ChildControlWidth, column.ChildControlHeight, column.ChildForceExpandWidth, column.ChildForceExpandHeight) = (true, true, true, false);
        var unlocks = rect.SceneObject.AddComponent<UIUnlockContents>();
        var row = RectLayout.Create("Row", rect.SceneObject);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 64;
        var content = row.SceneObject.AddComponent<UIUnlockContent>();
        var icon = KitArt.Place(RectLayout.Create("Icon", row.SceneObject), new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(58, 58));
        content.icon = icon.SceneObject.AddComponent<Image>();
        content.icon.PreserveAspect = true;
        content.icon.PointerTarget = false;
        content.nameText = KitArt.Plain(row.SceneObject, "Name", KitStyle.SmallSize * 0.75f, KitStyle.Night, Alignment.MiddleLeft);
        content.nameText.Rect.Stretch(72, 0, 0, 0);
        return unlocks;
    }

    /// <summary>Taps the first claim button of the road, then "+100 XP" twice, as a player would.</summary>
    private sealed class PointerPlayer : Component
    {
        private static readonly int[] Frames = [30, 50, 60];
        private int _frame;
        private Vector2 _at;

        protected override void Update()
        {
            _frame++;
            if (Game.Current is not { } game) return;
            var press = Array.IndexOf(Frames, _frame);
            if (press >= 0)
            {
                var target = press == 0
                    ? game.FindAll<UIProgressReward>().Find(n => n.claimButton is { IsActiveAndEnabled: true, Interactable: true })?.claimButton
                    : game.FindAll<KitButton>().Find(b => b.SceneObject.Name == "Add XP");
                if (target is null)
                {
                    Log.Error("RoadDemo - nothing to tap");
                    return;
                }
                var rect = target.Rect;
                _at = rect.LocalToScreen(rect.Rect.center);
                game.Input.PressPointer(_at);
            }
            else if (Array.IndexOf(Frames, _frame - 1) >= 0) game.Input.ReleasePointer(_at);
        }
    }

    // ---- the scene's tracks

    /// <summary>Puts the scene's tracks, its experience stat and the contents its steps unlock in place of the game's while the scene is open.</summary>
    private sealed class RoadAssets : Component
    {
        private static readonly string[] Paths =
            ["GameAssets/" + nameof(UserPropertyAsset), "GameAssets/" + nameof(StatProgressAsset), "GameAssets/" + nameof(UnlockContentAsset)];

        public static void Install()
        {
            var game = UserPropertyAsset.Ins?.properties;
            var properties = new UserPropertyDefinition(game?.name ?? "User");
            if (game is not null)
            {
                properties.stats.AddRange(game.stats);
                properties.attributes.AddRange(game.attributes);
            }
            properties.stats.Add(new StatDefinition("Experience") { id = XpStat, type = StatValueType.Int, initValue = new StatValue(0) });
            Assets.Override(Paths[0], new UserPropertyAsset { properties = properties });
            Assets.Override(Paths[1], Tracks());
            Assets.Override(Paths[2], Unlocks());
            Reload();
        }

        protected override void OnDestroy()
        {
            foreach (var path in Paths) Assets.Override(path, null);
            Reload();
        }

        private static void Reload()
        {
            UserPropertyAsset.Reload();
            StatProgressAsset.Reload();
            UnlockContentAsset.Reload();
        }

        private static StatProgressAsset Tracks()
        {
            var level = new StatProgressGroupDetail
            {
                id = LevelStat, name = "Level", statId = LevelStat, progressId = XpStat,
                type = StatProgressType.Passive, accumulatable = true, linkedProgress = true,
            };
            for (var lv = 1; lv <= Steps * StepPoints / LevelPoints; lv++)
                level.progresses.Add(new ProgressDetail("Level " + lv, LevelStat) { id = FirstStepId + 100 + lv, statValue = lv, requireValue = (lv - 1) * LevelPoints });
            var xp = new StatProgressGroupDetail { id = XpStat, name = "Experience", statId = XpStat, type = StatProgressType.Active };
            for (var i = 0; i < Steps; i++)
            {
                var step = i + 1;
                xp.progresses.Add(new ProgressDetail("Step " + step, XpStat)
                {
                    id = FirstStepId + i, displayName = step.ToString(CultureInfo.InvariantCulture), statValue = i * StepPoints, requireValue = i * StepPoints,
                    reward = step % 5 == 0 ? Bundle(Cash, 5 * step / 5) : Bundle(Gold, 100 * step),
                    premiumReward = Bundle(Cash, 2 + step / 3),
                    unlockContentIds = step switch { 5 => [OnlineReward], 10 => [Achievement], 15 => [Arena], 20 => [Gatcha], 30 => [Arena, Gatcha], _ => [] },
                });
            }
            return new StatProgressAsset { groups = { level, xp } };
        }

        private static RewardDetail Bundle(int currency, int amount) =>
            new() { currencies = { new CurrencyReward { contentId = currency, amount = new tevro.Range(amount, amount) } } };

        private static UnlockContentAsset Unlocks()
        {
            var asset = new UnlockContentAsset();
            foreach (var (feature, icon) in new[] { (OnlineReward, "icons/daily"), (Achievement, "icons/star"), (Arena, "icons/quest"), (Gatcha, "icons/gem") })
                asset.unlockContents.Add(new UnlockContentDetail("Unlock " + feature) { id = feature, type = UnlockContentType.Feature, contentId = feature, icon = icon });
            return asset;
        }
    }
}

using System.Numerics;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests;

/// <summary>
/// A player at the game as the program starts it (the boot, then the main screen), headless on the fake clock:
/// everything it does goes through the pointer, onto the board's shapes and the buttons on screen.
/// </summary>
internal sealed class PlayThroughPlayer : IDisposable
{
    public readonly TestGame T;
    public GameManager Core { get; }
    /// <summary>The clock when the session opened, after the boot.</summary>
    public DateTime SessionStart { get; }

    /// <param name="setUp">Runs on the test game before the boot, to put services in place.</param>
    public PlayThroughPlayer(string folder, DateTime utc, Action<TestGame>? setUp = null)
    {
        T = TestGame.Create(utc, folder);
        setUp?.Invoke(T);
        UIKit.For(T.Game).Localizer = Localizer.Load();
        GameScenes.Register();
        T.Game.Scenes.Load(GameScenes.First);
        T.StepUntil(() => T.Game.Scenes.Active.Name == GameScenes.Main && T.Game.FindFirst<GameManager>() is { m_initialized: true }, 600);
        Core = T.Game.FindFirst<GameManager>()!;
        SessionStart = T.Clock.UtcNow;
        // The first frame of the session writes its start; the loading cover fades out before anything is tapped.
        T.StepSeconds(1);
        T.StepUntil(() => T.Game.FindFirst<LoadingFadeControl>() is not { container.ActiveInHierarchy: true } and not { fade.SceneObject.ActiveInHierarchy: true }, 600);
    }

    public UserSaveData Save => UserSaveData.Ins!;

    /// <summary>The level-flow popups answered so far, by name, in order.</summary>
    public readonly List<string> Answered = new();

    /// <summary>The shapes still standing on the board.</summary>
    public List<CustomShape> Live => Core.m_activeShapes.Where(s => s.SceneObject.ActiveSelf && !s.BDeath).ToList();

    private IEnumerable<Popup> Shown => T.Game.FindAll<Popup>().Where(p => p.IsAlive && p.State == PopupState.Shown);

    public bool AnyPopup => T.Game.FindAll<Popup>().Any(p => p.IsAlive && p.IsVisible);

    /// <summary>
    /// Steps until no popup is on screen, answering the level-flow popups that come meanwhile (the heads play on while
    /// the player shops); fails naming those still there.
    /// </summary>
    public void Settle(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && AnyPopup; i++)
            if (!AnswerLevelFlow()) T.Step();
        Assert.False(AnyPopup, "still on screen: " + string.Join(", ", T.Game.FindAll<Popup>().Where(p => p.IsAlive && p.IsVisible).Select(p => $"{p.PopupName} ({p.State})")));
    }

    public Popup? Showing(string name) => Shown.FirstOrDefault(p => p.PopupName == name);

    // ---- the pointer

    /// <summary>Presses a screen point, releases it a frame later and lets a frame pass.</summary>
    public void TapAt(Vector2 screen)
    {
        T.Game.Input.PressPointer(screen);
        T.Step();
        T.Game.Input.ReleasePointer(screen);
        T.Step();
    }

    /// <summary>
    /// Taps the middle of a control on a canvas and lets half a second pass, as a player looks at what it did; with
    /// <paramref name="watchAd"/>, a full-screen ad the tap opened is watched to its end first.
    /// </summary>
    public void Tap(SceneObject control, bool watchAd = false)
    {
        Assert.True(control.ActiveInHierarchy, $"{control.Name} is not on screen");
        var at = CentreOf(control);
        Assert.True(Reaches(control, at), $"{control.Name} is covered or out of view: a tap on it lands on {EventSystem.Current?.Raycast(at)?.Name ?? "nothing"}");
        TapAt(at);
        if (watchAd && T.Ads.ShowingFormat is { } format && format != AdFormat.Banner) T.Ads.Finish(true);
        T.StepSeconds(0.5);
    }

    /// <summary>The simulated network's full-screen ads watched so far, each as its kind and the real second it opened.</summary>
    public readonly List<(AdOverlayKind Kind, double At)> AdsWatched = new();

    /// <summary>
    /// With the simulated ad network: a full-screen ad on screen is watched until its button may be pressed, then
    /// pressed; false when none is there.
    /// </summary>
    public bool WatchSimulatedAd()
    {
        if (T.Services.Find<IMaxSdk>() is not SimulatedAdNetwork { FullScreen: { } ad }) return false;
        AdsWatched.Add((ad.Kind, T.Game.Time.RealTime));
        T.StepUntil(() => ad.RewardReady, 60 * 60);
        Tap(ad.Button!.SceneObject);
        return true;
    }

    private static Vector2 CentreOf(SceneObject control)
    {
        var rect = control.UseTransform<RectLayout>();
        return rect.LocalToScreen(rect.Rect.center);
    }

    /// <summary>Whether a press at that point lands on the control (or something of its own), not on what covers or clips it.</summary>
    public static bool Reaches(SceneObject control, Vector2 screen)
    {
        for (var hit = EventSystem.Current?.Raycast(screen); hit is not null; hit = hit.Parent)
            if (hit == control) return true;
        return false;
    }

    /// <summary>Taps the button of that name in the popup showing under that name.</summary>
    public void Answer(string popup, string button)
    {
        for (var i = 0; i < 600 && !(Showing(popup) is { } shown && ButtonIn(shown, button) is not null); i++) T.Step();
        Assert.True(Showing(popup) is { } open && ButtonIn(open, button) is not null,
            $"no {button} in {popup}; on screen: {string.Join(", ", T.Game.FindAll<Popup>().Where(p => p.IsAlive && p.IsVisible).Select(p => $"{p.PopupName} ({p.State})"))}");
        Tap(ButtonIn(Showing(popup)!, button)!.SceneObject);
    }

    private static KitButton? ButtonIn(Popup popup, string name) =>
        popup.SceneObject.GetComponentsInChildren<KitButton>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy && b.Interactable);

    // A world point where the pointer must press to land on it.
    private static Vector2 ScreenOf(Vector2 world) => Camera.Main is { } camera ? camera.Transform.InverseTransformPoint(world) : world;

    // ---- tutorials

    /// <summary>
    /// Plays every game tutorial that shows, by tapping the line of a step that asks for it, else the centre of the
    /// hole the step focuses; nothing when no tutorial plays.
    /// </summary>
    public void PassTutorials(int maxFrames = 6000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (TutorialManager.Live is not { IsTutorialPlaying: true } tutorials) return;
            // A dialog goes with its button.
            if (tutorials.dialog is { IsShown: true } dialog && dialog.SceneObject.GetComponentsInChildren<KitButton>().FirstOrDefault(k => k.Interactable) is { } ok)
            {
                Tap(ok.SceneObject);
                T.StepSeconds(0.25);
            }
            // A line that asks for a tap goes on by its own button; a tap while it writes completes it first.
            else if (tutorials.instruction is { SceneObject.ActiveInHierarchy: true, button: { Interactable: true } line })
            {
                Tap(line.SceneObject);
                T.StepSeconds(0.25);
            }
            else if (tutorials.focus is { SceneObject.ActiveInHierarchy: true, IsZooming: false } focus)
            {
                TapAt(InHole(focus.Rect));
                T.StepSeconds(0.25);
            }
            // A popup the step waits on (the new car's) goes with its close.
            else if (Shown.Select(p => ButtonIn(p, "Close") ?? ButtonIn(p, "Continue")).FirstOrDefault(c => c is not null) is { } close)
            {
                Tap(close.SceneObject);
                T.StepSeconds(0.25);
            }
            else T.Step();
        }
        var step = TutorialManager.Live?.currentStep;
        Assert.Fail($"tutorial {step?.tutorialId} still plays at step {step?.id} after {maxFrames} frames");
    }

    // The smallest button inside the hole when there is one (a row's buy button, not the row), else the hole's centre.
    private Vector2 InHole(RectLayout hole)
    {
        var (a, b) = (hole.LocalToScreen(hole.Rect.position), hole.LocalToScreen(hole.Rect.position + hole.Rect.size));
        var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
        var best = hole.LocalToScreen(hole.Rect.center);
        var smallest = float.MaxValue;
        foreach (var button in T.Game.FindAll<KitButton>())
        {
            if (!button.Interactable || !button.SceneObject.ActiveInHierarchy || button.SceneObject.Transform is not RectLayout rect) continue;
            var at = rect.LocalToScreen(rect.Rect.center);
            var area = rect.Rect.width * rect.Rect.height;
            if (at.X > min.X && at.Y > min.Y && at.X < max.X && at.Y < max.Y && area < smallest) (best, smallest) = (at, area);
        }
        return best;
    }

    // ---- play

    /// <summary>Whether the level is in play: shapes standing, taps taken, nothing in front of the board, no tutorial.</summary>
    public bool Playing => !Core.waitForClaim && Core.isTouchEnable && Live.Count > 0 && !AnyPopup && TutorialManager.Live is not { IsTutorialPlaying: true };

    /// <summary>
    /// Plays until the condition holds, tapping the standing shape with the least HP left, passing the tutorials that
    /// start and answering each level-flow popup with its own button (the next level, the first gift, the booster
    /// chest as it allows).
    /// </summary>
    public void PlayUntil(Func<bool> done, int maxFrames = 60 * 600)
    {
        var start = T.Game.Time.FrameCount;
        while (!done())
        {
            Assert.True(T.Game.Time.FrameCount - start < maxFrames, $"still at level {Core.m_level} after {maxFrames} frames; popups: {string.Join(",", Shown.Select(p => p.PopupName))}");
            // A tutorial that a level starts is played through before the level goes on.
            if (TutorialManager.Live is { IsTutorialPlaying: true })
            {
                PassTutorials();
                continue;
            }
            if (WatchSimulatedAd() || AnswerLevelFlow()) continue;
            if (Playing && Live.OrderBy(s => s.Hp).FirstOrDefault() is { } shape) TapAt(ScreenOf(shape.Transform.Position));
            else T.Step();
        }
    }

    /// <summary>Plays until the level has risen to that one and is in play.</summary>
    public void PlayToLevel(int level) => PlayUntil(() => Core.m_level >= level && Playing);

    /// <summary>Whether a shown level-flow popup was answered.</summary>
    private bool AnswerLevelFlow()
    {
        foreach (var popup in Shown)
        {
            var button = popup.PopupName switch
            {
                PopupTable.NormalLevelUp or PopupTable.BossLevelUp => "Close",
                PopupTable.LevelUpReward => "Gift 1",
                PopupTable.ClaimLevelUpReward => "Claim",
                // The chest opens with a rewarded ad when one is ready, else the player passes it by.
                PopupTable.Reward => new[] { "Claim", "Watch ad", "Skip" }.FirstOrDefault(b => ButtonIn(popup, b) is not null),
                PopupTable.Lose => "Fight again",
                // A tutorial that opens the pot leaves it to the player.
                PopupTable.CollectGold => "Collect",
                _ => null,
            };
            if (button is null || ButtonIn(popup, button) is not { } control) continue;
            Answered.Add(popup.PopupName);
            // The ad asked for is watched to its end.
            Tap(control.SceneObject, watchAd: true);
            return true;
        }
        return false;
    }

    // ---- the screen around the board

    public MainGameView View => MainGameView.Ins!;

    /// <summary>Opens the garage page of that name with its tab.</summary>
    public void OpenPage(string page)
    {
        Tap(View.uIPages!.TabItems.Single(t => t.SceneObject.Name == page).SceneObject);
        // The heads play on meanwhile: a level they end is answered first, or the row's tap would land on its popup.
        PlayUntil(() => Playing);
        Assert.Equal(page, View.uIPages.CurrTabItem!.Name);
    }

    /// <summary>Opens the gold pot with its button and collects it; the gold it added.</summary>
    /// <summary>What the pot's popup offered at the last <see cref="CollectPot"/>.</summary>
    public BigNumber PotOffered { get; private set; }

    public BigNumber CollectPot()
    {
        var gold = Core.m_playerGold;
        Tap(View.collectionBoxObj!);
        // A tutorial that starts as the pot is tapped is played first; the pot is then tapped again.
        if (TutorialManager.Live is { IsTutorialPlaying: true })
        {
            PassTutorials();
            if (Showing(PopupTable.CollectGold) is null) Tap(View.collectionBoxObj!);
        }
        // The plain collect shows a moment after the popup.
        T.StepUntil(() => CollectGoldPopup.Ins is not null, 600);
        PotOffered = CollectGoldPopup.Ins!.Earned;
        Answer(PopupTable.CollectGold, "Collect");
        var gain = Core.m_playerGold - gold;
        Settle();
        return gain;
    }

    /// <summary>Plays until the gold and the pot cover the price, then collects the pot.</summary>
    public void EarnAndCollect(BigNumber price)
    {
        PlayUntil(() => Core.m_playerGold + Core.m_playerGoldCollect + Core.m_playerBossGoldCollect >= price && Playing);
        // A tutorial the level starts as it goes on is played first.
        T.Step();
        PassTutorials();
        CollectPot();
    }

    /// <summary>Buys or upgrades a car with its row's button on the car page; a new car's unlock popup is answered.</summary>
    public void BuyCar(int carId)
    {
        OpenPage(MainGameView.CarPage);
        var list = T.Game.FindFirst<CarRecycledList>()!;
        list.ScrollTo(carId - 1);
        T.Step();
        var row = list.VisibleHolders.Select(h => h.ui!).Single(r => r.index == carId);
        var owned = Core.GetCarLevel(carId) > 0;
        Assert.True(row.ItemBuyButton!.Interactable, $"car {carId} costs {row.m_curPrice} with {Core.m_playerGold} gold");
        Tap(row.ItemBuyButton!.SceneObject);
        if (!owned) Answer(PopupTable.UnlockItem, "Continue");
        Settle();
    }

    /// <summary>Buys a stat's level with its row's button on the upgrade page (0 is the tap), scrolling the page to it as a player does.</summary>
    public void BuyStat(int statId)
    {
        OpenPage("UPGRADE");
        // A level-flow popup that came while the page opened would take the tap: it is answered first.
        Settle();
        var row = T.Game.FindFirst<GameplayStatControl>()!.items[statId];
        var button = row.button!.SceneObject;
        var list = row.SceneObject.GetComponentInParent<ScrollView>();
        for (var drag = 0; drag < 6 && !Reaches(button, CentreOf(button)); drag++)
        {
            Assert.True(list is not null, $"stat {statId} is out of view on a page that does not scroll");
            var page = list!.SceneObject.UseTransform<RectLayout>();
            var (top, bottom) = (page.LocalToScreen(new Vector2(page.Rect.center.X, page.Rect.yMax)), page.LocalToScreen(new Vector2(page.Rect.center.X, page.Rect.yMin)));
            // A row further down comes up; one above goes back down.
            var below = CentreOf(button).Y < bottom.Y;
            var (from, to) = below ? (Vector2.Lerp(bottom, top, 0.2f), Vector2.Lerp(bottom, top, 0.6f)) : (Vector2.Lerp(bottom, top, 0.6f), Vector2.Lerp(bottom, top, 0.2f));
            T.Drag(from, to, 8);
            T.StepSeconds(0.5);
        }
        Assert.True(row.button!.Interactable, $"stat {statId} costs {row.m_curPrice} with {Core.m_playerGold} gold");
        Tap(button);
    }

    /// <summary>Buys a truck with its row's button on the truck page and confirms the warning.</summary>
    public void BuyTruck(int truckId)
    {
        OpenPage("TRUCK");
        var row = T.Game.FindFirst<DragonRecycledList>()!.VisibleHolders.Select(h => h.ui!).Single(r => r.truckConfig!.truckID == truckId);
        Assert.True(row.Interactable, $"truck {truckId} costs {row.m_curPrice} with {Core.m_playerGold} gold at level {Core.m_level}");
        Tap(row.buyBtn!.SceneObject);
        Answer(PopupTable.BuyTruckWarning, "Confirm");
        Settle();
    }

    /// <summary>Starts a booster with its button under the board, watching the rewarded ad it asks for.</summary>
    public void UseBooster(BoosterType type)
    {
        var entry = T.Game.FindAll<BoosterEntry>().Single(e => e.m_boosterType == type);
        Tap(entry.m_boostBuyButton!.SceneObject, watchAd: true);
        T.Step(2);
    }

    public void Dispose() => T.Dispose();
}

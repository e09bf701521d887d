using System.Numerics;
using tevro;
using tevro.engine;
using tevro.platform;

/// <summary>
/// "play": the game after its boot, played by itself for as long as it runs, through the pointer as a player plays
/// it: the weakest shape is tapped, each level-flow popup answered with one of its own buttons, the gold pot opened
/// and collected now and then, a booster started, the garage's pages turned, and a rewarded ad watched to its end.
/// A new player is made one past the tutorials with two cars. Long runs of it measure the game in steady play.
/// </summary>
public static class PlayScene
{
    public const string Name = "play";
    private const string Played = "play-main";

    public static void Register()
    {
        SceneManager.Register(Name, _ => BootScene.Build(Played));
        SceneManager.Register(Played, _ =>
        {
            GameTutorials.SkipAll();
            PastTheFirstLevels();
            MainScene.Build();
            new SceneObject("Player").AddComponent<Player>();
        });
    }

    private static void PastTheFirstLevels()
    {
        if (UserSaveData.Ins is not { } save) return;
        var cars = GameConfig.Ins?.lsBallConfig.Count ?? 8;
        if (GameProfile.Read(save.strProfile, cars) is { Level: > 1 }) return;
        var profile = GameProfile.New(cars);
        profile.Level = 3;
        profile.OwnCars[0] = 1;
        if (profile.OwnCars.Count > 1) profile.OwnCars[1] = 4;
        save.strProfile = profile.ToJson(Time.UtcNow);
        (save.dayClaimLoginReward, save.loginDate) = (save.nextdayClaimLoginReward, Time.UtcNow);
    }

    /// <summary>The answers a player gives each popup, by popup name: one of these buttons, whichever shows, at random.</summary>
    private static readonly Dictionary<string, string[]> Answers = new()
    {
        [PopupTable.NormalLevelUp] = ["Close"],
        [PopupTable.BossLevelUp] = ["Close"],
        [PopupTable.LevelUpReward] = ["Gift 1", "Gift 2", "Gift 3"],
        [PopupTable.ClaimLevelUpReward] = ["Claim"],
        [PopupTable.Reward] = ["Claim", "Watch ad", "Skip"],
        [PopupTable.Lose] = ["Fight again", "Give up"],
        [PopupTable.CollectGold] = ["Collect", "Boost"],
        [PopupTable.Resume] = ["Collect", "Boost"],
        [PopupTable.DailyLogin] = ["Claim", "Boost"],
        [PopupTable.UnlockItem] = ["Continue"],
        [PopupTable.Evolution] = ["Continue"],
        [PopupTable.Rating] = ["Close"],
        [PopupTable.NoInternet] = ["Retry"],
    };

    /// <summary>The player: one action a beat, each tap pressed and released a frame later.</summary>
    private sealed class Player : Component
    {
        private const float Beat = 0.25f, Look = 1f, PotEvery = 20, BoosterEvery = 45, PageEvery = 30;
        private float _wait = 2, _pot = PotEvery, _booster = BoosterEvery, _page = PageEvery;
        private Vector2? _held;
        private Popup? _seen;
        private float _seenFor;

        protected override void Update()
        {
            if (Game.Current is not { } game) return;
            if (_held is { } at)
            {
                game.Input.ReleasePointer(at);
                _held = null;
                return;
            }
            var dt = Time.UnscaledDeltaTime;
            (_pot, _booster, _page) = (_pot - dt, _booster - dt, _page - dt);
            if ((_wait -= dt) > 0) return;
            _wait = Beat;
            if (game.FindAll<AdOverlay>().FirstOrDefault(o => o.Kind != AdOverlayKind.Banner) is { } ad)
            {
                if (ad.RewardReady && ad.Button is { } watched) Tap(watched.SceneObject);
                return;
            }
            if (TopPopup(game) is { } popup)
            {
                Answer(popup);
                return;
            }
            _seen = null;
            if (GameManager.Live is not { isTouchEnable: true, waitForClaim: false } core || TutorialManager.Live is { IsTutorialPlaying: true }) return;
            if (_pot <= 0 && MainGameView.Ins?.collectionBoxObj is { ActiveInHierarchy: true } pot)
            {
                _pot = PotEvery;
                Tap(pot);
            }
            else if (_booster <= 0 && RandomBooster(game) is { } booster)
            {
                _booster = BoosterEvery;
                Tap(booster.SceneObject);
            }
            else if (_page <= 0 && MainGameView.Ins?.uIPages is { TabItems.Count: > 0 } pages)
            {
                _page = PageEvery;
                Tap(pages.TabItems[GameRandom.Range(0, pages.TabItems.Count)].SceneObject);
            }
            else if (Weakest(core) is { } shape)
            {
                var world = shape.Transform.Position;
                TapAt(Camera.Main is { } camera ? camera.Transform.InverseTransformPoint(world) : world);
            }
        }

        private static Popup? TopPopup(Game game)
        {
            Popup? top = null;
            foreach (var p in game.FindAll<Popup>())
                if (p.IsAlive && p.State == PopupState.Shown) top = p;
            return top;
        }

        // A popup is looked at for a moment first; one the player has no answer for is closed.
        private void Answer(Popup popup)
        {
            if (!ReferenceEquals(popup, _seen)) (_seen, _seenFor) = (popup, 0);
            _seenFor += Beat;
            if (_seenFor < Look) return;
            var names = Answers.GetValueOrDefault(popup.PopupName, []);
            var shown = new List<KitButton>();
            foreach (var b in popup.SceneObject.GetComponentsInChildren<KitButton>())
                if (Array.IndexOf(names, b.SceneObject.Name) >= 0 && b.SceneObject.ActiveInHierarchy && b.Interactable) shown.Add(b);
            if (shown.Count > 0)
            {
                Tap(shown[GameRandom.Range(0, shown.Count)].SceneObject);
                _wait = Look;
            }
            else if (names.Length == 0 && _seenFor >= 3 * Look) popup.Hide();
        }

        private static KitButton? RandomBooster(Game game)
        {
            var entries = game.FindAll<BoosterEntry>();
            if (entries.Count == 0) return null;
            return entries[GameRandom.Range(0, entries.Count)].m_boostBuyButton is { Interactable: true, SceneObject.ActiveInHierarchy: true } button ? button : null;
        }

        private static CustomShape? Weakest(GameManager core)
        {
            CustomShape? weakest = null;
            foreach (var s in core.m_activeShapes)
                if (s.SceneObject.ActiveSelf && !s.BDeath && (weakest is null || s.Hp < weakest.Hp)) weakest = s;
            return weakest;
        }

        private void Tap(SceneObject control)
        {
            var rect = control.UseTransform<RectLayout>();
            TapAt(rect.LocalToScreen(rect.Rect.center));
        }

        private void TapAt(Vector2 screen)
        {
            Game.Current?.Input.PressPointer(screen);
            _held = screen;
        }
    }
}

using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The main screen of a player past every tutorial, to look at: "main-pages-drag" holds a sideways drag over the car
/// list half way to the trucks; "main-idle-hand" shows the idle hand a moment after the start; "main-badges" starts
/// through the boot as a level 12 player whose day's gift is taken, so the login's quest lights the quest button's dot.
/// </summary>
public static class MainViewScenes
{
    public const string DragName = "main-pages-drag", HandName = "main-idle-hand", BadgesName = "main-badges";

    public static void Register()
    {
        SceneManager.Register(DragName, _ =>
        {
            Build();
            new SceneObject("Drag").AddComponent<HeldDrag>();
        });
        SceneManager.Register(HandName, _ =>
        {
            if (Build().MainView is MainGameView view) view.handClock.timeShowHand = 0.5f;
        });
        SceneManager.Register(BadgesName, _ => BootScene.Build(BadgesName + "-play"));
        SceneManager.Register(BadgesName + "-play", _ =>
        {
            GameTutorials.SkipAll();
            MetaPopupsScene.PastTheQuestButton();
            MainScene.Build();
        });
    }

    private static GameManager Build()
    {
        if (UserSaveData.Ins is { } save)
        {
            var profile = GameProfile.New(GameConfig.Ins?.lsBallConfig.Count ?? 8);
            profile.Level = 3;
            profile.OwnCars[0] = 1;
            profile.OwnCars[1] = 4;
            save.strProfile = profile.ToJson(Time.UtcNow);
            save.tutorialStep = TutorialAsset.TutorialCount;
            (save.dayClaimLoginReward, save.loginDate) = (save.nextdayClaimLoginReward, Time.UtcNow);
        }
        return MainScene.Build();
    }

    /// <summary>Presses the middle of the pages and moves left by 40% of a page over twenty frames, then holds.</summary>
    private sealed class HeldDrag : Component
    {
        private const int StartFrame = 20, Frames = 20;
        private int _frame;
        private Vector2 _from, _to;

        protected override void Update()
        {
            _frame++;
            if (_frame < StartFrame || _frame > StartFrame + Frames || MainGameView.Ins?.uIPages?.CurrTabContent is not { } page) return;
            if (Game.Current is not { } game) return;
            var input = game.Input;
            if (_frame == StartFrame)
            {
                var rect = page.Rect;
                var (low, high) = (rect.LocalToScreen(rect.Rect.position), rect.LocalToScreen(rect.Rect.position + rect.Rect.size));
                _from = (low + high) / 2;
                _to = _from - new Vector2(MathF.Abs(high.X - low.X) * 0.4f, 0);
                input.PressPointer(_from);
                return;
            }
            input.MovePointer(Vector2.Lerp(_from, _to, (_frame - StartFrame) / (float)Frames));
        }
    }
}

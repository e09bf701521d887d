using tevro;
using tevro.engine;

/// <summary>
/// The game with one of its tutorials due ("main-tutorial-" and the tutorial index), playing itself: every
/// step is answered as a player would, two seconds after it shows, so each step can be looked at in turn.
/// </summary>
public static class GameTutorialScenes
{
    public const string Prefix = "main-tutorial-";

    public static void Register()
    {
        for (var i = 0; i <= UITutorialControl.LastIndex; i++)
        {
            var index = i;
            SceneManager.Register(Prefix + i, _ => Build(index));
        }
    }

    private static void Build(int index)
    {
        if (UserSaveData.Ins is { } save)
        {
            // The first tutorial is a new player's; the second comes with level 2; the others with level 10.
            var level = index switch { 0 => 1, 1 => 2, _ => 10 };
            var profile = GameProfile.New(GameConfig.Ins?.lsBallConfig.Count ?? 8);
            profile.Level = level;
            profile.OwnCars[0] = 1;
            if (index >= 2) profile.OwnCars[1] = 5;
            save.strProfile = index == 0 ? "" : profile.ToJson(Time.UtcNow);
            save.tutorialStep = index;
            (save.dayClaimLoginReward, save.loginDate) = (save.nextdayClaimLoginReward, Time.UtcNow);
        }
        UserTutorial.Ins?.ResetTutorial(GameTutorials.IdOf(index));
        MainScene.Build();
        new SceneObject("Tutorial Autoplay").AddComponent<Autoplay>();
    }

    /// <summary>Answers the step on screen once it has shown for <see cref="Dwell"/> seconds.</summary>
    private sealed class Autoplay : Component
    {
        private const float Dwell = 2;
        private float _shown;
        private TutorialStep? _step;

        protected override void Update()
        {
            if (TutorialManager.Live is not { IsTutorialPlaying: true } player || player.currentStep is not { } step) return;
            if (!ReferenceEquals(step, _step)) (_step, _shown) = (step, 0);
            var focus = player.focus;
            var focused = focus is { } f && f.SceneObject.ActiveSelf && f.lockTouchMask is { ActiveSelf: false };
            var waiting = focused || player.dialog is { IsShown: true } || UnlockItemPopup.Ins is not null || player.instruction is { } i && i.SceneObject.ActiveSelf;
            if (!waiting || player.lockTouchMask is { ActiveSelf: true }) return;
            _shown += Time.UnscaledDeltaTime;
            if (_shown < Dwell) return;
            _shown = float.NegativeInfinity;
            Answer(player, focused ? focus!.SceneObject.UseTransform<RectLayout>().WorldRect : null);
        }

        private static void Answer(TutorialManager player, Rect? hole)
        {
            if (player.dialog is { IsShown: true } dialog) dialog.Hide();
            // A step that only shows something goes on with a tap on its line.
            else if (Game.Current?.FindFirst<UITutorialControl>()?.lockTouchPanel is { ActiveInHierarchy: true }) player.CloseStep();
            else if (hole is { } area)
            {
                // What the hole shows: the button on top at its middle, else a button inside it, else the board.
                var button = EventSystem.Current?.Raycast(area.center)?.GetComponentInParent<Button>()
                    ?? Game.Current?.FindAll<KitButton>().Find(b => b.IsActiveAndEnabled && area.Contains(b.Rect.WorldRect.center));
                if (button is not null) button.OnClick.Invoke();
                else GameManager.Live?.OnPointerDownDelegate(area.center);
            }
            else if (UnlockItemPopup.Ins is { } unlock) unlock.Close_Click();
            else player.CloseStep();
        }
    }
}

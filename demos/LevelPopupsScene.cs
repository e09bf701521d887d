using tevro.engine;

/// <summary>
/// The game scene with one level-flow popup opened over it once the start-up popups have gone, to look at each
/// popup and its states: "level-popup-NAME", NAME one of <see cref="Cases"/>.
/// </summary>
public static class LevelPopupsScene
{
    public const string Prefix = "level-popup-";

    public static readonly (string Name, Action<GameManager> Open)[] Cases =
    {
        ("levelup", core => NormalLevelUpPopup.Show(core.m_level)),
        ("boss", core => BossLevelUpPopup.Show(core.m_level)),
        ("pick", _ => LevelUpRewardPopup.Show(6)),
        ("picked", _ => Then(LevelUpRewardPopup.Show(6), p => p.ClaimReward(2))),
        ("result", _ => ClaimLevelUpRewardPopup.Show(2, new BigNumber(12500), true)),
        ("chest", _ => RewardPopup.Show(true)),
        ("chest-open", _ => Then(RewardPopup.Show(true), p => p.GetReward(), 3)),
        ("lose", _ => LosePopup.Show(Boss())),
        // Held by an ad in progress, so the count can be looked at.
        ("lose-countdown", _ => Then(LosePopup.Show(Boss()), p => { p.CancleBossOne(); Then(p, q => q.ShowAds(), 1.5); })),
        ("loading", _ => LoadingPopup.Show()),
    };

    public static void Register()
    {
        foreach (var (name, open) in Cases)
            SceneManager.Register(Prefix + name, _ =>
            {
                GameTutorials.SkipAll();
                var core = MainScene.Build();
                new SceneObject("Opener").AddComponent<Opener>().Open = () => open(core);
            });
    }

    private static Sprite Boss()
    {
        var picture = Pictures.Load("bosses/watch", 320, 320);
        return new Sprite(picture, new Rect(0, 0, picture.Width, picture.Height), new System.Numerics.Vector2(0.5f));
    }

    private static void Then<T>(T? popup, Action<T> act, double seconds = 1) where T : Component
    {
        if (popup is not null) Game.Current?.Scheduler.After(seconds, () => { if (popup.IsAlive) act(popup); }, popup, realTime: true);
    }

    // Waits for the queue to empty (the day's gift answers itself), then opens the popup.
    /// <summary>Opens a popup once the start-up popups have gone and nothing has queued for a second.</summary>
    internal sealed class Opener : Component
    {
        public Action Open = static () => { };
        private float _idle;
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _idle = UIKit.Current?.Popups.QueueCount > 0 ? 0 : _idle + Time.UnscaledDeltaTime;
            if (_idle < 1) return;
            _done = true;
            Open();
        }
    }
}

using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.core;

/// <summary>The game scene started on a fake clock, straight into its session, with a connection a test can cut.</summary>
internal sealed class SessionFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc);

    public readonly TestGame T;
    public readonly FakeConnectivity Connection = new();
    public GameManager Core = null!;

    /// <param name="config">Changes to the game's own configuration before the scene loads.</param>
    /// <param name="save">Changes to the save record (a stored profile, the login days) before the session opens.</param>
    /// <param name="tutorials">Whether the player still has the game's tutorials ahead; by default they are done.</param>
    public SessionFixture(Action<GameConfig>? config = null, Action<UserSaveData>? save = null, DateTime? utc = null, string? folder = null, bool tutorials = false)
    {
        T = TestGame.Create(utc ?? Start, folder);
        T.Services.Set<IConnectivity>(Connection);
        UIKit.For(T.Game).InstantAnimations = true;
        if (config is not null)
        {
            var c = Assets.Load<GameConfig>("GameAssets/GameConfig")!;
            config(c);
            Assets.Override("GameAssets/GameConfig", c);
        }
        GameScenes.Register();
        if (!tutorials) UserSaveData.Ins!.tutorialStep = TutorialAsset.TutorialCount;
        if (save is not null) save(UserSaveData.Ins!);
        T.Game.Scenes.Load(GameScenes.Main);
        T.Step();
        Core = T.Game.FindFirst<GameManager>()!;
    }

    /// <summary>A stored profile: the level, the gold and the car levels (the tap first).</summary>
    public static Action<UserSaveData> Profile(int level, BigNumber gold, params int[] cars) => save =>
    {
        var profile = GameProfile.New(8);
        profile.Level = level;
        profile.PlayerGold = gold;
        for (var i = 0; i < cars.Length; i++) profile.OwnCars[i] = cars[i];
        save.strProfile = profile.ToJson(Start);
        // The day's gift is claimed, so play starts at once.
        save.dayClaimLoginReward = save.nextdayClaimLoginReward;
        save.loginDate = Start;
    };

    /// <summary>The shapes still standing: on the board and not dying.</summary>
    public List<CustomShape> Live => Core.m_activeShapes.Where(s => s.SceneObject.ActiveSelf && !s.BDeath).ToList();

    /// <summary>Finishes every shape of the board at once, as a last hit would, and steps until they have gone.</summary>
    public void ClearBoard()
    {
        var dying = Live;
        foreach (var s in dying) s.Hit(s.Hp, 0, fromTap: false);
        // The next level may reuse the same shapes as soon as the last has gone.
        var ends = 0;
        Core.LevelEnded += () => ends++;
        T.StepUntil(() => ends > 0, 300);
    }

    /// <summary>Steps until the level is being played: shapes on the board and nothing between levels. Popups on the way are answered as a player would.</summary>
    public void StepUntilPlaying(int maxFrames = 3000) =>
        T.StepUntil(() => { AnswerPopups(); return !Core.waitForClaim && Core.isTouchEnable && Live.Count > 0 && !T.Game.FindAll<tevro.engine.Popup>().Any(p => p.IsAlive && p.IsVisible); }, maxFrames);

    /// <summary>Steps <paramref name="seconds"/>, answering each level-flow popup once it has shown: the first gift, the chest skipped, the boss given up.</summary>
    public void PlaySeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / TestGame.FrameSeconds);
        for (var i = 0; i < frames; i++) { AnswerPopups(); T.Step(); }
    }

    private static bool Shown(BasePopup? p) => p is not null && p.Popup.State == PopupState.Shown;

    public void AnswerPopups()
    {
        // One answer a call, as a player gives them, so each popup is seen on screen for a frame at least.
        if (Shown(NormalLevelUpPopup.Ins)) NormalLevelUpPopup.Ins!.Close_Click();
        else if (Shown(BossLevelUpPopup.Ins)) BossLevelUpPopup.Ins!.Close_Click();
        else if (Shown(LevelUpRewardPopup.Ins)) LevelUpRewardPopup.Ins!.ClaimReward(1);
        else if (Shown(ClaimLevelUpRewardPopup.Ins)) ClaimLevelUpRewardPopup.Ins!.ClaimReward();
        else if (Shown(RewardPopup.Ins)) RewardPopup.Ins!.SkipReward();
        else if (Shown(LosePopup.Ins)) LosePopup.Ins!.CancleBossTwo();
    }

    public void Dispose() => T.Dispose();
}

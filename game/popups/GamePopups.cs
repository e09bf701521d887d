using tevro.engine;

/// <summary>The game's popups as the game core opens them, through each popup's own show.</summary>
public sealed class GamePopups : IGamePopups
{
    public void ShowLoading() => LoadingPopup.Show();
    public void ShowNormalLevelUp(int level) => NormalLevelUpPopup.Show(level);
    public void ShowBossLevelUp(int level) => BossLevelUpPopup.Show(level);
    public bool IsNormalLevelUpOpen => NormalLevelUpPopup.Ins is not null;
    public bool IsBossLevelUpOpen => BossLevelUpPopup.Ins is not null;
    public void ShowLevelUpReward(int level) => LevelUpRewardPopup.Show(level);
    public void ShowReward(bool beforeBoss) => RewardPopup.Show(beforeBoss);
    public void ShowLose(Sprite? bossSprite) => LosePopup.Show(bossSprite);

    public bool ShowResume(BigNumber gold, Action onHide)
    {
        if (ResumePopup.Show(gold) is not { } popup) return false;
        popup.onHide = onHide;
        return true;
    }

    public bool IsResumeOpen => ResumePopup.Ins is not null;
    public void ShowDailyLogin() => DailyLoginPopup.Show(false);
    public void ShowNoInternet() => NoInternetPopup.Show();
    public void ShowCollectGold(BigNumber pot, BigNumber bossPot) => CollectGoldPopup.Show(pot, bossPot);
}

/// <summary>
/// The four timed boosters: what a rewarded ad grants and how durations and cool-downs run down. The booster
/// bar sets <see cref="waitForBoostType"/> before its ad and <see cref="showAdsDone"/> after it, and starts
/// boosters from cards itself.
/// </summary>
public partial class GameManager
{
    public float[] m_boosterCooldowns = NewCooldowns();
    public int[] m_boosterStackCount = new int[(int)BoosterType.Count];
    public int[] m_boosterRewardStackCount = new int[(int)BoosterType.Count];

    public float[] boosterCooldowns => m_boosterCooldowns;
    public int[] BoosterStackCount => m_boosterStackCount;
    public int[] BoosterRewardStackCount => m_boosterRewardStackCount;

    private static float[] NewCooldowns()
    {
        var cooldowns = new float[(int)BoosterType.Count];
        Array.Fill(cooldowns, -1f);
        return cooldowns;
    }

    /// <summary>
    /// After a rewarded booster ad: the booster waited for gains its full duration on top of any left, and the
    /// time away spent watching pays nothing. The ad's mark is cleared in every case.
    /// </summary>
    public void GrantRewardedBooster()
    {
        if (!showAdsDone) return;
        showAdsDone = false;
        if (waitForBoostType is < 0 or >= BoosterType.Count) return;
        var i = (int)waitForBoostType;
        m_boosterDurations[i] += GameDefines.BOOSTER_DURATIONS[i];
        m_boosterCooldowns[i] = GameDefines.BOOSTER_COOLDOWNS[i];
        m_boosterActiveCount[i]++;
        m_bHasChanged = true;
        waitForBoostType = BoosterType.Count;
        m_offlineSecs = 0;
    }

    /// <summary>Cool-downs run down beside the durations, while touch is on.</summary>
    private void RunBoosterCooldowns(float dt)
    {
        for (var i = 0; i < m_boosterCooldowns.Length; i++)
            if (m_boosterCooldowns[i] > 0) m_boosterCooldowns[i] -= dt;
    }
}

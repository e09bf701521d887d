using tevro.engine;

// SEAM: the economy members the session and the level flow call, in their simplest form, until the
// game core's economy lands beside them; that merge deletes this file.
public partial class GameManager
{
    public const int OfflineCapSeconds = 14400;
    private const int OfflineBonusStat = 3;

    public BigNumber m_playerGold;
    public BigNumber m_baseDamage, m_clickDamage;
    public float[] m_boosterCooldowns = new float[(int)BoosterType.Count];
    public int[] m_boosterStackCount = new int[(int)BoosterType.Count];
    public int[] m_boosterRewardStackCount = new int[(int)BoosterType.Count];
    public float timeHoldDelay = 0.5f;
    public float timeHold;

    public BigNumber PlayerGold => m_playerGold;
    public float[] boosterCooldowns => m_boosterCooldowns;
    public int[] BoosterStackCount => m_boosterStackCount;
    public int[] BoosterRewardStackCount => m_boosterRewardStackCount;

    public void GainGold(BigNumber v)
    {
        m_playerGold += v;
        SaveProfile(false);
    }

    public void UseGold(BigNumber v)
    {
        m_playerGold -= v;
        SaveProfile(false);
    }

    public void ResetGold()
    {
        m_playerGold = BigNumber.Zero;
        SaveProfile(false);
    }

    /// <summary>The tap's damage from its level.</summary>
    public void UpdateClickDamage()
    {
        var level = GetCarLevel(0);
        m_baseDamage = Config.CarFinalBaseDps(0, level);
        m_clickDamage = m_baseDamage * level;
    }

    /// <summary>The idle rate: every owned car's DPS and every owned truck valued by its dragon.</summary>
    public void UpdateTotalDamage()
    {
        var total = BigNumber.Zero;
        for (var i = 1; i < m_ownCars.Count; i++)
            total += Config.CarFinalBaseDps(i, m_ownCars[i]) * (m_clickRewardFactor * m_ownCars[i]);
        if (UserSaveData.Ins is { } save && GameConfig.Ins is { } config)
            foreach (var (truck, level) in save.truckLevel)
                if (level > 0 && config.FindDragonConfig(truck) is { } dragon)
                    total += BigNumber.ParseOrZero(dragon.baseDPS) * dragon.dameFactor * (m_clickRewardFactor * level);
        m_totalDamage = total;
    }

    /// <summary>What the idle rate earns in the given offline seconds, at most four hours' worth.</summary>
    public BigNumber GetOfflineIncome(int seconds)
    {
        var income = m_totalDamage * Math.Min(seconds, OfflineCapSeconds);
        return income + income * StatBonus(OfflineBonusStat);
    }

    /// <summary>The first car index not owned; 0 when every car is.</summary>
    public int GetLastBallOwn()
    {
        for (var i = 0; i < m_ownCars.Count; i++)
            if (m_ownCars[i] <= 0) return i;
        return 0;
    }

    /// <summary>The frame's taps on the board.</summary>
    private void ProcessTaps() { }

    /// <summary>Grants the booster whose rewarded ad has paid out.</summary>
    private void GrantRewardedBooster()
    {
        if (waitForBoostType != BoosterType.Count)
        {
            var i = (int)waitForBoostType;
            m_boosterDurations[i] += GameDefines.BOOSTER_DURATIONS[i];
            m_boosterCooldowns[i] = GameDefines.BOOSTER_COOLDOWNS[i];
            m_boosterActiveCount[i]++;
            SaveProfile(false);
            waitForBoostType = BoosterType.Count;
            m_offlineSecs = 0;
        }
        showAdsDone = false;
    }

    public void ThrowDragon2(int dragonId) => Log.Info($"GameManager - dragon {dragonId} asked for; the board has no dragons yet");
}

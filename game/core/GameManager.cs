using tevro;
using tevro.engine;

/// <summary>
/// The game core. So far it only opens the session's profile: it refuses a configuration that fails
/// its check, restores the saved profile (or starts a new one) and writes it back to the save record.
/// The board is in the other part of the class; the level flow and the economy build on these.
/// Hooks: Start readies the board when the scene has one, then opens the profile; Update counts the
/// lure and the boosters down.
/// </summary>
public partial class GameManager : SingletonComponent<GameManager>, IObservable
{
    /// <summary>The session's profile; none until it started, or when the configuration refused it.</summary>
    public GameProfile? Profile { get; private set; }
    /// <summary>Seconds the player was away, from the restored profile.</summary>
    public int m_offlineSecs;
    public BigNumber m_playerGoldCollect;
    public BigNumber m_playerBossGoldCollect;
    public bool m_initialized;

    protected override void Start()
    {
        base.Start();
        if (m_mapHolder is not null) SetupBoard();
        if (!GameConfig.CheckPlayable(nameof(GameManager)) || UserSaveData.Ins is not { } save) return;
        var config = GameConfig.Ins!;
        var now = Time.UtcNow;
        m_playerGoldCollect = BigNumber.ParseOrZero(save.playerGoldCollect);
        m_playerBossGoldCollect = BigNumber.ParseOrZero(save.playerBossGoldCollect);
        if (GameProfile.Read(save.strProfile, config.lsCarConfig.Count) is { } restored)
        {
            Profile = restored;
            m_offlineSecs = restored.OfflineSecondsAt(now);
            Log.Info($"GameManager - profile restored: level {restored.Level}, {restored.OwnCars.Count(l => l > 0)} car(s) owned, {m_offlineSecs} s away");
        }
        else
        {
            Profile = GameProfile.New(config.lsCarConfig.Count);
            m_playerGoldCollect = BigNumber.Zero;
            Log.Info("GameManager - new profile");
        }
        SaveProfile();
        m_initialized = true;
    }

    /// <summary>Writes the profile and both pots into the save record and saves it now.</summary>
    public void SaveProfile()
    {
        if (Profile is null || UserSaveData.Ins is not { } save) return;
        save.StoreProfile(Profile.ToJson(Time.UtcNow), m_playerGoldCollect, m_playerBossGoldCollect);
    }
}

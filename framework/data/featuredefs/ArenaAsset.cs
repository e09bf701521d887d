namespace tevro;

/// <summary>The arena season (leagues by a stat) and its battle pass (levels earned by another stat's growth).</summary>
public class ArenaAsset : SingletonScriptObject<ArenaAsset>
{
    /// <summary>The stat whose value decides the league at the end of a season.</summary>
    public int leagueStatId = -1;
    /// <summary>Days of a season when the server gives none.</summary>
    public int seasonDuration = 30;
    public List<LeagueDetail> leagues = new();
    /// <summary>The stat whose growth earns battle-pass experience.</summary>
    public int requireStatId = -1;
    /// <summary>The stat whose value 1 unlocks the premium rewards.</summary>
    public int premiumStatId = -1;
    public string requireDescription = "";
    public List<BattlePassLevel> levels = new();
    public BattlePassLevel? finalLevel;
    public bool layerEnabled;
    public int layerGroupId = -1;

    public void Init()
    {
        leagues ??= new();
        levels ??= new();
    }

    /// <summary>The final level's number; 0 while the asset has no final level.</summary>
    public int MaxLevel => finalLevel?.level ?? 0;

    public BattlePassLevel? FindLevel(int level) => levels.Find(l => l.level == level);

    public LeagueDetail? FindLeague(int league) => leagues.Find(l => l.league == league);

    public LeagueDetail? FindLeagueByStatValue(int statValue) => leagues.Find(l => l.statValue == statValue);

    public LayerDetail? GetActiveLayer() => LayeredAsset.GetActiveLayer(layerEnabled, layerGroupId);

    public LayerDetail? GetLayerById(int layerId) => LayeredAsset.GetLayerById(layerEnabled, layerGroupId, layerId);

    /// <summary>The layer's copy of a level's rewards; a layer linked to another for the arena is read there (once).</summary>
    public BattlePassLevelLayer? GetLevelLayer(LayerDetail? layer, int level)
    {
        if (layer is null || !layerEnabled) return null;
        if (layer.arenaLinkedLayer != -1) layer = GetLayerById(layer.arenaLinkedLayer);
        return layer?.battlePassLevels.Find(l => l.level == level);
    }
}

namespace tevro;

/// <summary>A battle-pass season record; no asset of the game holds one.</summary>
[Serializable]
public class BattlePassSeason : BaseData
{
    public int requireStatId = -1;
    public int premiumStatId = -1;
    public string requireDescription = "";
    public List<BattlePassLevel> levels = new();
    public BattlePassLevel finalLevel = new() { level = -1 };

    public int MaxLevel => finalLevel?.level ?? 0;

    public BattlePassLevel? FindLevel(int level) => levels.Find(l => l.level == level);
}

namespace tevro;

/// <summary>The content layers of one stat; its id and name are the stat's.</summary>
[Serializable]
public class LayerGroup : BaseData
{
    public int statId;
    // Authoring switches and lists; the running game reads none of them.
    public bool overrideQuest;
    public bool overrideOnlineReward;
    public bool overrideChest;
    public bool overrideShop;
    public bool overrideIAPOffer;
    public bool overrideBattlePass;
    public List<int> shopIds = new();
    public List<int> questGroupIds = new();
    public List<int> packageGroupIds = new();

    private StatDefinition? _stat;
    private bool _statLooked;

    public LayerGroup() { }

    public LayerGroup(StatDefinition stat)
    {
        id = stat.id;
        name = stat.name;
        statId = stat.id;
    }

    /// <summary>The stat's definition, looked up once.</summary>
    public StatDefinition? StatDefinition
    {
        get
        {
            if (!_statLooked)
            {
                _stat = UserPropertyAsset.Ins?.FindStat(statId);
                _statLooked = true;
            }
            return _stat;
        }
    }
}

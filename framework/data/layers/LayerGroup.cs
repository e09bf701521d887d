namespace tevro;

/// <summary>The content layers of one stat; its id and name are the stat's.</summary>
[Serializable]
public class LayerGroup : StatBoundGroup
{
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

    public LayerGroup() { }
    public LayerGroup(StatDefinition stat) : base(stat) { }
}

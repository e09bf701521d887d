namespace tevro;

/// <summary>One content layer: a threshold on its group's stat and its copies of layered content.</summary>
[Serializable]
public class LayerDetail : BaseData
{
    /// <summary>Its layer group, which is the stat id.</summary>
    public int groupId;
    /// <summary>The layer is eligible once the stat's int value is at least this.</summary>
    public int requireValue;
    /// <summary>Carried by the schema; no lookup follows it.</summary>
    public int onlineRewardLinkedLayer = -1;
    public List<OnlineRewardLayer> onlineRewards = new();
    public List<ChestLayer> chests = new();
    public List<QuestGroupLayer> questGroups = new();
    public List<ShopLayer> shops = new();
    public List<IAPPackageGroupLayer> iapPackageGroups = new();
    /// <summary>When not -1, battle-pass lookups in this layer read the layer with this id instead.</summary>
    public int arenaLinkedLayer = -1;
    public List<BattlePassLevelLayer> battlePassLevels = new();

    public LayerDetail() { }
    public LayerDetail(string name, int groupId) : base(name) => this.groupId = groupId;
}

namespace tevro;

/// <summary>A group of store packs with its rotation.</summary>
[Serializable]
public class IAPPackageGroup : BaseData
{
    /// <summary>The first purchase of each pack of the group grants its contents twice.</summary>
    public bool x2FirstBuy;
    public RefreshConfig refreshConfig = new();
    /// <summary>Read by authoring tools only: pack layering follows the asset's switch.</summary>
    public bool layerEnabled;
    /// <summary>The player's state of the group is mirrored into the cloud document.</summary>
    public bool sync;

    public IAPPackageGroup() { }
    public IAPPackageGroup(string name) : base(name) { }
}

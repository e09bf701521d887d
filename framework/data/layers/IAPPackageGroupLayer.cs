namespace tevro;

/// <summary>A layer's copy of a pack group's rewards; <see cref="iapLinkedLayer"/> sends lookups to another layer.</summary>
[Serializable]
public class IAPPackageGroupLayer : Cloneable
{
    public string name = "";
    public int groupId;
    public int iapLinkedLayer = -1;
    public List<IAPPackageLayer> packages = new();

    public IAPPackageGroupLayer() { }

    public IAPPackageGroupLayer(IAPPackageGroup group, IEnumerable<IAPPackage> packages)
    {
        name = group.name;
        groupId = group.id;
        this.packages = packages.Select(p => new IAPPackageLayer(p)).ToList();
    }
}

namespace tevro;

/// <summary>A layer's copy of one pack's reward bundles.</summary>
[Serializable]
public class IAPPackageLayer : Cloneable
{
    public string name = "";
    public int iapPackageId;
    public List<RewardDetail> rewards = new();
    private IAPPackage? _package;

    public IAPPackageLayer() { }

    public IAPPackageLayer(IAPPackage package)
    {
        name = package.name;
        iapPackageId = package.id;
        rewards = package.rewards.Select(r => (RewardDetail)r.Clone()).ToList();
    }

    /// <summary>The pack this copy shadows, remembered once found.</summary>
    public IAPPackage? IAPPackage => _package ??= IAPPackageAsset.Ins?.Find(iapPackageId);
}

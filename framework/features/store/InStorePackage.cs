namespace tevro;

/// <summary>
/// The player's state of one store pack. For now it answers what the reward granter reads: the pack's
/// definition and the bundle that buying it grants; the store's catalogue state builds on it.
/// </summary>
[Serializable]
public class InStorePackage : DataObject<IAPPackage>, IStorePack
{
    public InStorePackage() { }

    public InStorePackage(IAPPackage package) : base(package) { }

    public override IAPPackage? GetDetail() => IAPPackageAsset.Ins?.Find(detailId);

    /// <summary>The bundle that buying the pack grants: the definition's first.</summary>
    public virtual RewardDetail? RewardDetail => Detail?.rewards.FirstOrDefault();
}

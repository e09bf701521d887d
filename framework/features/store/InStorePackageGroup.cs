using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The player's state of one pack group: the content layer its packs' bundles come from (-1: the packs' own)
/// and its next rotation. A new group's deadline is the moment it was made, so its first rotation request
/// finds it passed.
/// </summary>
[Serializable]
public class InStorePackageGroup : GroupObject<IAPPackageGroup>
{
    [Saved] internal int layerId = -1;
    [Saved] internal SynchronizableTime refreshTime = new();
    [NonSerialized] private IAPPackageGroupLayer? _groupLayer;
    [NonSerialized] private bool _layerFetched;

    public InStorePackageGroup() { }

    public InStorePackageGroup(IAPPackageGroup detail) : base(detail) => refreshTime = new SynchronizableTime(detail.id);

    public override IAPPackageGroup? GetDetail() => IAPPackageAsset.Ins?.FindGroup(Id);

    public int LayerId => layerId;
    public DateTime RefreshTime => refreshTime.LocalTime;
    public bool Refreshable => Detail?.refreshConfig.enabled ?? false;
    /// <summary>Seconds from now to the stored deadline; negative once passed.</summary>
    public double LastSeconds => refreshTime.DiffSeconds;
    public string Scope => Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pack's bundles for the group's layer: the layer's copy when it has one for the pack, else the definition's.</summary>
    public List<RewardDetail> GetRewards(IAPPackage package)
    {
        if (layerId == -1) return package.rewards;
        if (!_layerFetched)
        {
            _groupLayer = IAPPackageAsset.Ins?.GetIAPGroupLayer(layerId, Id);
            _layerFetched = true;
        }
        return _groupLayer?.packages.Find(p => p is not null && p.iapPackageId == package.id)?.rewards ?? package.rewards;
    }

    /// <summary>Takes the packs' active content layer, or none.</summary>
    public void UpdateLayer()
    {
        layerId = IAPPackageAsset.Ins?.GetActiveLayer()?.id ?? -1;
        _layerFetched = false;
        _groupLayer = null;
    }

    internal void OnLoad() => refreshTime ??= new SynchronizableTime(Id);

    public override string ToString() => Detail?.name ?? "";
}

namespace tevro;

/// <summary>One store pack: its product, texts, contents and promotion settings.</summary>
[Serializable]
public class IAPPackage : BaseData
{
    public int groupId;
    public string productId = "";
    /// <summary>Value figure of the pack, read by the catalogue state.</summary>
    public float effectiveValue;
    public string? icon;
    public string displayName = "";
    public string description = "";
    /// <summary>Name of a custom view template (a <c>UIIAPPackage</c> view); none when null.</summary>
    public string? customTemplate;
    /// <summary>Purchases available; -1 unlimited.</summary>
    public int quantity = -1;
    public bool activeOnLoad = true;
    /// <summary>Given without payment.</summary>
    public bool free;
    /// <summary>Activation starts a promotion of <see cref="promotionDuration"/> minutes.</summary>
    public bool promotedOnActive;
    /// <summary>Random-item reward lines are drawn when the pack is activated.</summary>
    public bool randomOnActive;
    /// <summary>Offered in every rotation of a limited group.</summary>
    public bool showAlways;
    public string promotionProductId = "";
    public string promotionTitle = "";
    public string promotionDescription = "";
    public string? promotionIcon;
    public int promotionDuration = 300;
    public string? decorBackground;
    public string? decorContent;
    public int saleOff;
    /// <summary><see cref="rewards"/> holds alternatives, one of which is drawn at activation; otherwise the first is granted.</summary>
    public bool useMultiRewards;
    public List<RewardDetail> rewards = new() { new RewardDetail() };
    /// <summary>Read by authoring tools only.</summary>
    public string trackingId = "";

    public IAPPackage() { }

    public IAPPackage(string name, int groupId) : base(name)
    {
        this.groupId = groupId;
        rewards = new List<RewardDetail> { new() };
    }

    public override string ToString() => name + " - " + productId;
}

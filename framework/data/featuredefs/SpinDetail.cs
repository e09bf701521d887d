namespace tevro;

/// <summary>One spin wheel: its price, multi-spin, prizes and point bar.</summary>
[Serializable]
public class SpinDetail : BaseData
{
    public bool freePerDay = true;
    /// <summary>Spins of the multi-spin button.</summary>
    public int multiSpin = 5;
    /// <summary>Price factor of a multi-spin.</summary>
    public float multiSpinDiscount = 0.8f;
    public PriceConfig cost = new();
    public List<SpinItemConfig> spinItems = new();
    public bool pointEnabled;
    public string? pointIcon;
    public List<PointReward> pointRewards = new();
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public GatchaDrawMethod drawMethod = GatchaDrawMethod.Table;

    public SpinDetail() { }
    public SpinDetail(string name) : base(name) { }

    public SpinItemConfig? FindSpinItem(int id) => spinItems.Find(i => i.id == id);
}

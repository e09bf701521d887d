using System.Globalization;

namespace tevro;

/// <summary>One board of nine lucky boxes and the price of opening one.</summary>
[Serializable]
public class LuckyBoxesDetail : BaseData
{
    public const int kBoxCount = 9;

    public PriceConfig cost = new();
    public LuckyBoxConfig[] boxes;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public GatchaDrawMethod drawMethod = GatchaDrawMethod.Table;

    public LuckyBoxesDetail() => boxes = NewBoxes();

    public LuckyBoxesDetail(string name) : base(name) => boxes = NewBoxes();

    private static LuckyBoxConfig[] NewBoxes() =>
        Enumerable.Range(1, kBoxCount).Select(n => new LuckyBoxConfig("Box " + n.ToString(CultureInfo.InvariantCulture))).ToArray();
}

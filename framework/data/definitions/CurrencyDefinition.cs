namespace tevro;

/// <summary>A currency; the wallet applies these settings, the definition only stores them.</summary>
[Serializable]
public class CurrencyDefinition : BaseDefinition
{
    public CurrencyType type = CurrencyType.Hard;
    public NumericType numericType = NumericType.Number;
    /// <summary>Picture names; none when null.</summary>
    public string? icon;
    public string? bigIcon;
    /// <summary>The balance a new player starts with.</summary>
    public int initialValue;
    /// <summary>The balance is kept between 0 and this value.</summary>
    public double maxValue = 99999999;
    public string description = "";
    /// <summary>The balance regenerates by itself, one unit per <see cref="growPeriod"/> seconds up to <see cref="growMaxValue"/>.</summary>
    public bool growOverTime;
    public int growValue = 1;
    public int growMaxValue = 20;
    public int growPeriod = 600;
    /// <summary>The balance is taken over from the cloud document.</summary>
    public bool sync = true;

    public CurrencyDefinition() { }
    public CurrencyDefinition(string name) : base(name) { }
}

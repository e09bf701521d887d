using System.Globalization;

namespace tevro;

/// <summary>A price in one currency.</summary>
[Serializable]
public class PriceConfig
{
    public int currencyId = -1;
    public long value = 10;
    private CurrencyDefinition? _currency;

    public PriceConfig() { }

    public PriceConfig(int currencyId, long value)
    {
        this.currencyId = currencyId;
        this.value = value;
    }

    /// <summary>The currency's definition, remembered once found.</summary>
    public CurrencyDefinition? Currency => _currency ??= GameDefinitionAsset.Ins?.FindCurrency(currencyId);

    /// <summary>The currency's name; empty text when the currency does not exist.</summary>
    public string CurrencyName => Currency?.name ?? "";

    /// <summary>
    /// The price scaled by a factor. The product is taken in single precision and rounded half to
    /// even, so a count and then a discount round after each step, as the shop screens show them.
    /// </summary>
    public static PriceConfig operator *(PriceConfig price, float factor)
    {
        var product = (float)price.value * factor;
        return new PriceConfig(price.currencyId, (long)MathF.Round(product, MidpointRounding.ToEven));
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", CurrencyName, value);
}

namespace tevro.ads;

/// <summary>One paid event of an ad of the ad plugin, in currency units (its producer has divided the micros).</summary>
public sealed class AdsValue(string adUnit, string adsFormat, string adsSourceName, double valueMicros, string currencyCode, int precisionType)
{
    public string AdUnit { get; } = adUnit;
    /// <summary>"native", "reward_inter" or "app_open".</summary>
    public string AdsFormat { get; } = adsFormat;
    public string AdsSourceName { get; } = adsSourceName;
    /// <summary>Despite the name, the value in currency units.</summary>
    public double ValueMicros { get; } = valueMicros;
    public string CurrencyCode { get; } = currencyCode;
    public int PrecisionType { get; } = precisionType;
}

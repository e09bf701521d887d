using System.Globalization;
using tevro.engine;

namespace tevro.ads;

/// <summary>The screen rectangle of a native ad; <see cref="top"/> and <see cref="left"/> repeat y and x.</summary>
public readonly struct AdsRect
{
    public readonly float width, height, top, left, x, y;

    public AdsRect(float x, float y, float width, float height)
    {
        this.width = width;
        this.height = height;
        top = y;
        left = x;
        this.x = x;
        this.y = y;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0}, y:{1}, width:{2}, height:{3})", x, y, width, height);
}

/// <summary>A native ad request: its layout, where it goes and its colours.</summary>
public readonly struct NativeAdsData
{
    public readonly NativeAdsType type;
    public readonly AdsRect rect;
    public readonly Color textColor, actionColor;

    public NativeAdsData(NativeAdsType type) : this(type, default, Color.White, Color.White) { }

    public NativeAdsData(NativeAdsType type, AdsRect rect, Color textColor, Color actionColor)
    {
        this.type = type;
        this.rect = rect;
        this.textColor = textColor;
        this.actionColor = actionColor;
    }
}

/// <summary>One paid event of an ad, its value already in whole currency units.</summary>
public sealed class AdsValue
{
    public AdsValue(string adUnit, string adsFormat, string adsSourceName, double valueMicros, string currencyCode, int precisionType)
    {
        AdUnit = adUnit;
        AdsFormat = adsFormat;
        AdsSourceName = adsSourceName;
        ValueMicros = valueMicros;
        CurrencyCode = currencyCode;
        PrecisionType = precisionType;
    }

    public string AdUnit { get; }
    /// <summary>The format as the plugin names it: "native", "reward_inter" or "app_open".</summary>
    public string AdsFormat { get; }
    public string AdsSourceName { get; }
    public double ValueMicros { get; }
    public string CurrencyCode { get; }
    public int PrecisionType { get; }
}

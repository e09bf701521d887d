namespace tevro;

/// <summary>The settings blocks of outside services: analytics, ads, local notifications, invite links, SDK switches.</summary>
public class ThirdPartyConfig : SingletonScriptObject<ThirdPartyConfig>
{
    public SymbolDefined mobileDefine = new();
    public SymbolDefined webGLDefine = new();
    public TrackingConfig trackingConfig = new();
    public tevro.ads.AdsConfig adsConfig = new();
    public PushNotificationConfig pushNotiConfig = new();
    public FirbaseConfig firbaseConfig = new();
}

using tevro.engine;

namespace tevro.ads;

/// <summary>The ads facade; for now its start, which has no ad networks to create yet.</summary>
public sealed class Ads : SingletonComponent<Ads>
{
    /// <summary>Starts the ads when they are switched on; off, it creates nothing.</summary>
    public static void Init()
    {
        if (GlobalConfig.Ins is not { adsEnabled: true }) return;
        if (Ins is null) return;
        Log.Info("Ads - started; no ad network is configured");
    }
}

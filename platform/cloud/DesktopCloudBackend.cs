using tevro.engine;

namespace tevro.platform;

/// <summary>An offline backend: every dependency is there, consent is remembered, remote values are those of the game's own file, the sign-in anonymous.</summary>
public sealed class DesktopCloudBackend : ICloudBackend
{
    public DesktopCloudBackend(IRemoteConfigService? remoteConfig = null, ICloudAuth? auth = null, ICloudFunctions? functions = null)
    {
        RemoteConfig = remoteConfig ?? LocalRemoteConfig.FromAssets();
        Auth = auth ?? new DesktopCloudAuth();
        Functions = functions ?? new DesktopCloudFunctions();
    }

    public IRemoteConfigService RemoteConfig { get; }
    public ICloudAuth Auth { get; }
    public ICloudFunctions Functions { get; }

    /// <summary>The last consent handed over, or none.</summary>
    public CloudConsent? Consent { get; private set; }

    public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(CloudDependencyStatus.Available);

    public void SetConsent(CloudConsent consent)
    {
        Consent = consent;
        Log.Info($"DesktopCloudBackend - consent {consent}");
    }
}

using tevro.engine;

namespace tevro.platform;

/// <summary>An offline backend: every dependency is there, consent is remembered, remote values are those of the game's own file.</summary>
public sealed class DesktopCloudBackend : ICloudBackend
{
    public DesktopCloudBackend(IRemoteConfigService? remoteConfig = null) => RemoteConfig = remoteConfig ?? LocalRemoteConfig.FromAssets();

    public IRemoteConfigService RemoteConfig { get; }

    /// <summary>The last consent handed over, or none.</summary>
    public CloudConsent? Consent { get; private set; }

    public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(CloudDependencyStatus.Available);

    public void SetConsent(CloudConsent consent)
    {
        Consent = consent;
        Log.Info($"DesktopCloudBackend - consent {consent}");
    }
}

namespace tevro.platform;

/// <summary>The cloud backend's start-up, analytics consent and remote configuration.</summary>
public interface ICloudBackend
{
    /// <summary>Checks (and where it can, repairs) what the backend needs; may complete on any thread.</summary>
    Task<CloudDependencyStatus> CheckAndFixDependenciesAsync();
    void SetConsent(CloudConsent consent);
    IRemoteConfigService RemoteConfig { get; }
}

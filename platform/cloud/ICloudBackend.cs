namespace tevro.platform;

/// <summary>The cloud backend: its start-up, analytics consent, remote configuration, accounts and callable functions.</summary>
public interface ICloudBackend
{
    /// <summary>Checks (and where it can, repairs) what the backend needs; may complete on any thread.</summary>
    Task<CloudDependencyStatus> CheckAndFixDependenciesAsync();
    void SetConsent(CloudConsent consent);
    IRemoteConfigService RemoteConfig { get; }
    ICloudAuth Auth { get; }
    ICloudFunctions Functions { get; }
}

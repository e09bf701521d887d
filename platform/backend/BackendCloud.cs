using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The cloud backend as the game's own backend serves it: its start-up checks that the backend answers and whether the
/// kept sign-in still stands, so that by the time the game hears the cloud is ready, the signed-in user is known.
/// Consent stays on the device; the remote values are the backend's.
/// </summary>
public sealed class BackendCloud : ICloudBackend
{
    private readonly BackendCloudAuth _auth;

    /// <param name="dataFolder">Where the sign-in is kept across runs; none keeps it for the run.</param>
    public BackendCloud(BackendConnection connection, string? dataFolder, IRemoteConfigService? remoteConfig = null)
    {
        Connection = connection;
        _auth = new BackendCloudAuth(connection, dataFolder is null ? null : Path.Combine(dataFolder, BackendCloudAuth.SessionFileName));
        Functions = new BackendCloudFunctions(connection);
        RemoteConfig = remoteConfig ?? new BackendRemoteConfig(connection);
    }

    public BackendConnection Connection { get; }
    public IRemoteConfigService RemoteConfig { get; }
    public ICloudAuth Auth => _auth;
    public ICloudFunctions Functions { get; }
    public CloudConsent? Consent { get; private set; }

    public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Connection.Track(CheckAsync);

    private async Task<CloudDependencyStatus> CheckAsync()
    {
        try { await Connection.SendAsync(HttpMethod.Get, "/health", (string?)null, signedIn: false).ConfigureAwait(false); }
        catch (BackendException ex)
        {
            Log.Error("BackendCloud - " + ex.Message);
            return CloudDependencyStatus.Unavailable;
        }
        await _auth.RestoreAsync().ConfigureAwait(false);
        return CloudDependencyStatus.Available;
    }

    public void SetConsent(CloudConsent consent) => Consent = consent;
}

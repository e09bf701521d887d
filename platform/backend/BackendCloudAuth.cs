using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The auth platform of the game's own backend. The signed-in user and their bearer token are kept in a file of the
/// data folder that only its owner may read, so a sign-in lasts across runs; <see cref="RestoreAsync"/> asks the
/// backend whether it still stands. Refusals come as <see cref="CloudAuthException"/> with the backend's code.
/// </summary>
public sealed class BackendCloudAuth : ICloudAuth
{
    public const string SessionFileName = "cloud-session.json";

    private readonly BackendConnection _connection;
    private readonly string? _sessionFile;
    private volatile CloudUser? _user;
    private JObject? _userJson;

    /// <param name="sessionFile">Where the sign-in is kept; none keeps it for this run only.</param>
    public BackendCloudAuth(BackendConnection connection, string? sessionFile)
    {
        _connection = connection;
        _sessionFile = sessionFile;
        LoadSession();
    }

    public CloudUser? CurrentUser => _user;

    /// <summary>
    /// Asks the backend for the kept user: a sign-in it no longer knows is ended; when it cannot be reached, the kept
    /// user stands for this run, as a phone keeps its sign-in offline.
    /// </summary>
    public async Task RestoreAsync()
    {
        if (_connection.Token is null) return;
        try { Adopt(await _connection.SendAsync(HttpMethod.Get, "/auth/user", (string?)null, signedIn: true).ConfigureAwait(false), keepToken: true); }
        catch (BackendException ex) when (ex.Status == 401)
        {
            Log.Info("BackendCloudAuth - the kept sign-in has ended: " + ex.Message);
            Forget();
        }
        catch (BackendException ex) when (ex.Status == 0) { Log.Warning("BackendCloudAuth - the kept sign-in stands unchecked: " + ex.Message); }
    }

    public Task<CloudUser> SignInAnonymouslyAsync() => _connection.Track(() => SignIn("/auth/anonymous", new JObject()));

    public Task<CloudUser?> SignInWithCredentialAsync(AuthCredential credential) =>
        _connection.Track(() => SignInOrNone("/auth/signin/credential", WithCredential(credential)));

    public Task<CloudUser?> SignInWithEmailAndPasswordAsync(string email, string password) =>
        _connection.Track(() => SignInOrNone("/auth/signin", new JObject { ["email"] = email, ["password"] = password }));

    public Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password) =>
        _connection.Track(() => SignIn("/auth/accounts", new JObject { ["email"] = email, ["password"] = password }));

    public Task SendEmailVerificationAsync() => _connection.Track(() => Call(HttpMethod.Post, "/auth/verification", new JObject()));

    public Task ReauthenticateAsync(AuthCredential credential) =>
        _connection.Track(() => Call(HttpMethod.Post, "/auth/reauthenticate", WithCredential(credential)));

    public Task UpdatePasswordAsync(string password) =>
        _connection.Track(() => Call(HttpMethod.Post, "/auth/password", new JObject { ["password"] = password }));

    public Task SendPasswordResetEmailAsync(string email) =>
        _connection.Track(() => Call(HttpMethod.Post, "/auth/password-reset", new JObject { ["email"] = email }, signedIn: false));

    public Task<CloudUser> UpdateUserProfileAsync(string? displayName, string? photoUrl)
    {
        var body = new JObject();
        if (displayName is not null) body["displayName"] = displayName;
        if (photoUrl is not null) body["photoUrl"] = photoUrl;
        return _connection.Track(async () => Adopt(await Call(HttpMethod.Post, "/auth/profile", body).ConfigureAwait(false), keepToken: true));
    }

    public Task<CloudUser?> LinkWithCredentialAsync(AuthCredential credential) =>
        _connection.Track<CloudUser?>(async () => Adopt(await Call(HttpMethod.Post, "/auth/link", WithCredential(credential)).ConfigureAwait(false), keepToken: true));

    /// <summary>The backend tells the providers of the signed-in user's own address only; of any other address, none.</summary>
    public Task<IReadOnlyList<string>> FetchProvidersForEmailAsync(string email)
    {
        if (_user?.Email is not { } own || !string.Equals(own, email?.Trim(), StringComparison.OrdinalIgnoreCase)) return Task.FromResult<IReadOnlyList<string>>([]);
        return _connection.Track<IReadOnlyList<string>>(async () =>
        {
            var reply = await Call(HttpMethod.Get, "/auth/providers", null).ConfigureAwait(false);
            return reply?["providers"]?.Values<string>().OfType<string>().ToList() ?? [];
        });
    }

    /// <summary>Ends the sign-in here at once; the backend is told without waiting for it.</summary>
    public void SignOut()
    {
        if (_connection.Token is { } token) _ = TellSignOut(token);
        Forget();
    }

    private async Task TellSignOut(string token)
    {
        using var ending = new BackendConnection(_connection.BaseUrl) { Token = token };
        try { await ending.SendAsync(HttpMethod.Post, "/auth/signout", new JObject(), signedIn: true).ConfigureAwait(false); }
        catch (BackendException ex) { Log.Warning("BackendCloudAuth - the backend was not told of the sign-out: " + ex.Message); }
    }

    // ---- requests

    private async Task<CloudUser> SignIn(string path, JObject body) =>
        Adopt(await Call(HttpMethod.Post, path, body, signedIn: false).ConfigureAwait(false), keepToken: false);

    private async Task<CloudUser?> SignInOrNone(string path, JObject body) => await SignIn(path, body).ConfigureAwait(false);

    private async Task<JObject?> Call(HttpMethod method, string path, JObject? body, bool signedIn = true)
    {
        try { return await _connection.SendAsync(method, path, body, signedIn).ConfigureAwait(false); }
        catch (BackendException ex) when (ex.Code != 0) { throw new CloudAuthException(ex.Code, ex.Message, ex); }
    }

    private static JObject WithCredential(AuthCredential credential)
    {
        var c = new JObject { ["provider"] = credential.ProviderId };
        foreach (var (k, v) in credential.Fields) c[k] = v;
        return new JObject { ["credential"] = c };
    }

    /// <summary>Takes the reply's user (and its token, for a new sign-in) as the signed-in one and keeps them.</summary>
    private CloudUser Adopt(JObject? reply, bool keepToken)
    {
        if (reply?["user"] is not JObject json) throw new BackendException(200, "failed", 0, "the backend's reply holds no user");
        var user = ReadUser(json);
        if (!keepToken) _connection.Token = (string?)reply["token"] ?? throw new BackendException(200, "failed", 0, "the backend's reply holds no token");
        _userJson = json;
        _user = user;
        SaveSession();
        return user;
    }

    public static CloudUser ReadUser(JObject json) => new(
        (string?)json["uid"] ?? throw new BackendException(200, "failed", 0, "the backend's user has no uid"),
        (string?)json["displayName"] ?? "", (string?)json["email"], (bool?)json["emailVerified"] ?? false, (bool?)json["isAnonymous"] ?? false,
        (json["providers"] as JArray ?? []).OfType<JObject>()
            .Select(p => new CloudUserInfo((string?)p["providerId"] ?? "", (string?)p["displayName"] ?? "", (string?)p["photoUrl"] ?? "")).ToList());

    // ---- the kept sign-in

    private void Forget()
    {
        _connection.Token = null;
        _user = null;
        _userJson = null;
        if (_sessionFile is not null)
        {
            try { File.Delete(_sessionFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"BackendCloudAuth - {_sessionFile} could not be removed: {ex.Message}"); }
        }
    }

    private void LoadSession()
    {
        if (_sessionFile is null || !File.Exists(_sessionFile)) return;
        try
        {
            var kept = BackendConnection.Parse(File.ReadAllText(_sessionFile));
            var user = ReadUser((JObject?)kept["user"] ?? throw new JsonException("no user"));
            _connection.Token = (string?)kept["token"] ?? throw new JsonException("no token");
            (_user, _userJson) = (user, (JObject)kept["user"]!);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidCastException or BackendException)
        {
            var aside = AtomicFile.KeepAside(_sessionFile);
            Log.Warning($"BackendCloudAuth - the kept sign-in in {_sessionFile} is not readable ({ex.Message}); it was kept as {aside} and nobody is signed in");
        }
    }

    private void SaveSession()
    {
        if (_sessionFile is null || _connection.Token is not { } token) return;
        var text = new JObject { ["token"] = token, ["user"] = _userJson }.ToString(Formatting.None);
        try { PrivateFile.Write(_sessionFile, text); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"BackendCloudAuth - the sign-in could not be kept in {_sessionFile}: {ex.Message}; it lasts for this run");
        }
    }
}

/// <summary>A file that holds a secret: made readable by its owner only from the first byte, and replaced whole.</summary>
internal static class PrivateFile
{
    public static void Write(string path, string text)
    {
        var temp = path + AtomicFile.TempSuffix;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}

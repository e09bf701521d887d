using tevro.platform;
using tevro.testkit;

namespace tevro.tests.backend;

/// <summary>The game's clients of its backend (documents, the kept sign-in), against a backend on 127.0.0.1.</summary>
public sealed class BackendClientTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-client-" + Guid.NewGuid().ToString("N"));
    private TestBackend _backend = null!;
    private BackendConnection _connection = null!;
    private BackendCloudAuth _auth = null!;
    private BackendDocumentDatabase _db = null!;

    private string SessionFile => Path.Combine(_folder, BackendCloudAuth.SessionFileName);

    public async Task InitializeAsync()
    {
        _backend = await TestBackend.StartAsync();
        _connection = new BackendConnection(_backend.BaseUrl);
        _auth = new BackendCloudAuth(_connection, SessionFile);
        _db = new BackendDocumentDatabase(_connection);
    }

    public async Task DisposeAsync()
    {
        _connection.Dispose();
        await _backend.DisposeAsync();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public async Task ADocumentComesBackWithTheKindsOfItsValuesAndIsChangedByFieldPaths()
    {
        var uid = (await _auth.SignInAnonymouslyAsync()).UserId;
        var at = new DateTime(2026, 3, 1, 12, 30, 0, DateTimeKind.Utc);
        await _db.Write("Users", uid, new Dictionary<string, object?>
        {
            ["n"] = 3L, ["f"] = 3.0, ["t"] = at, ["s"] = "é\"\n", ["l"] = new List<object?> { 1L, null, true },
            ["m"] = new Dictionary<string, object?> { ["7"] = 1.5 },
        });
        await _db.Update("Users", uid, [new("m.8", 2L), new("m.7", null), new("x.y", "new")]);

        var fields = (await _db.Read("Users", uid))!;
        Assert.Equal((3L, 3.0, at, "é\"\n"), ((long)fields["n"]!, (double)fields["f"]!, (DateTime)fields["t"]!, (string)fields["s"]!));
        Assert.Equal([1L, null, true], (List<object?>)fields["l"]!);
        Assert.Equal(new Dictionary<string, object?> { ["7"] = null, ["8"] = 2L }, (Dictionary<string, object?>)fields["m"]!);
        Assert.Equal("new", ((Dictionary<string, object?>)fields["x"]!)["y"]);

        await _db.Delete("Users", uid);
        Assert.Null(await _db.Read("Users", uid));
        var missing = await Assert.ThrowsAsync<DocumentDatabaseException>(() => _db.Update("Users", uid, [new("a", 1L)]));
        Assert.Contains("no document Users/" + uid + " to update", missing.Message);
    }

    [Fact]
    public async Task AnotherPlayersDocumentAndNoSignInAreRefused()
    {
        await Assert.ThrowsAsync<DocumentDatabaseException>(() => _db.Read("Users", "someone"));
        await _auth.SignInAnonymouslyAsync();
        var refused = await Assert.ThrowsAsync<DocumentDatabaseException>(() => _db.Write("Users", "someone", new Dictionary<string, object?>()));
        Assert.Contains("may not write Users/someone", refused.Message);
    }

    [Fact]
    public async Task ACollectionTakesDocumentsAndDeletesABatch()
    {
        var uid = (await _auth.SignInAnonymouslyAsync()).UserId;
        var list = $"Users/{uid}/List";
        var a = await _db.Add(list, new Dictionary<string, object?> { ["InvitedId"] = "p1" });
        var b = await _db.Add(list, new Dictionary<string, object?> { ["InvitedId"] = "p2" });
        var listed = await _db.List(list);
        Assert.Equal(new[] { a, b }.Order(StringComparer.Ordinal), listed.Select(d => d.id));
        Assert.Equal(["p1", "p2"], listed.Select(d => (string)d.fields["InvitedId"]!).Order());
        await _db.DeleteBatch([$"{list}/{a}", $"{list}/{b}"]);
        Assert.Empty(await _db.List(list));
    }

    [Fact]
    public async Task TheSignInIsKeptForItsOwnerOnlyAndEndsWithSignOutOrWhenTheBackendForgetsIt()
    {
        var user = await _auth.SignInAnonymouslyAsync();
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SessionFile));
        Assert.Empty(AtomicFileLeftovers());

        var next = new BackendCloudAuth(new BackendConnection(_backend.BaseUrl), SessionFile);
        Assert.Equal(user.UserId, next.CurrentUser?.UserId);
        _auth.SignOut();
        Assert.Null(_auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
        // The other run's copy of the token: the backend has forgotten it once the sign-out has reached it.
        for (var i = 0; i < 100 && next.CurrentUser is not null; i++) await next.RestoreAsync();
        Assert.Null(next.CurrentUser);
    }

    [Fact]
    public async Task AnUnreadableKeptSignInIsSetAsideAndNobodyIsSignedIn()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SessionFile, "{not json");
        var auth = new BackendCloudAuth(_connection, SessionFile);
        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(SessionFile));
        Assert.Single(Directory.GetFiles(_folder, BackendCloudAuth.SessionFileName + "*"));
        await auth.SignInAnonymouslyAsync();
        Assert.True(File.Exists(SessionFile));
    }

    [Fact]
    public async Task AnUnreachableBackendIsANetworkFailureAndAKeptSignInStandsUnchecked()
    {
        await _auth.SignInAnonymouslyAsync();
        using var nowhere = new BackendConnection($"http://127.0.0.1:{LoopbackPort.Closed()}/0123456789abcdef0123456789abcdef");
        var offline = new BackendCloudAuth(nowhere, SessionFile);
        await offline.RestoreAsync();
        Assert.NotNull(offline.CurrentUser);
        var failure = await Assert.ThrowsAsync<CloudAuthException>(() => offline.SignInWithEmailAndPasswordAsync("a@example.com", "secret1"));
        Assert.Equal(AuthError.NetworkRequestFailed, failure.Code);
        Assert.Equal(CloudDependencyStatus.Unavailable, await new BackendCloud(nowhere, null).CheckAndFixDependenciesAsync());
    }

    private IEnumerable<string> AtomicFileLeftovers() => Directory.GetFiles(_folder, "*" + tevro.engine.AtomicFile.TempSuffix);
}

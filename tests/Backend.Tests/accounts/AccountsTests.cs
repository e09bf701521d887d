using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using tevro.backend;
using tevro.testkit;
using tevro.tests.store;

namespace tevro.tests.accounts;

/// <summary>Accounts and sign-in over HTTP on a backend at 127.0.0.1, run against each database.</summary>
public abstract partial class AccountsTests(string kind) : IAsyncLifetime
{
    private readonly SetClock _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private TestDatabase _database = null!;
    private TestBackend _backend = null!;
    private ApiClient _api = null!;

    public async Task InitializeAsync()
    {
        _database = await TestDatabase.OfKind(kind);
        _backend = await TestBackend.StartAsync(database: _database, clock: _clock);
        _api = new ApiClient(_backend.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        _api.Dispose();
        await _backend.DisposeAsync();
        await _database.DisposeAsync();
    }

    private static JsonObject EmailBody(string email, string password) => new() { ["email"] = email, ["password"] = password };

    private static JsonObject Credential(string email, string password) =>
        new() { ["credential"] = new JsonObject { ["provider"] = "password", ["email"] = email, ["password"] = password } };

    private async Task<(string token, JsonNode user)> Create(string email = "ann@example.com", string password = "secret1")
    {
        var (status, body) = await _api.Post("/auth/accounts", EmailBody(email, password));
        Assert.Equal(200, status);
        return ((string)body!["token"]!, body["user"]!);
    }

    private async Task<string> Anonymous() => (string)(await _api.Post("/auth/anonymous")).body!["token"]!;

    /// <summary>The link of the latest mail of that kind to the address.</summary>
    private async Task<string> MailedLink(string to, string mailKind)
    {
        var (status, body) = await _api.Get("/dev/outbox?to=" + Uri.EscapeDataString(to));
        Assert.Equal(200, status);
        var mail = body!["mails"]!.AsArray().Last(m => (string)m!["kind"]! == mailKind)!;
        Assert.Contains((string)mail["link"]!, (string)mail["body"]!);
        return (string)mail["link"]!;
    }

    [Fact]
    public async Task AnAnonymousSignInLastsUntilSignOutAndAnyBackendOverTheDatabaseKnowsIt()
    {
        var token = await Anonymous();
        await using var second = await TestBackend.StartAsync(database: _database, clock: _clock);
        using var other = new ApiClient(second.BaseUrl);

        var (status, body) = await other.Get("/auth/user", token);
        Assert.Equal(200, status);
        var user = body!["user"]!;
        Assert.Equal((true, 28, 0), ((bool)user["isAnonymous"]!, ((string)user["uid"]!).Length, user["providers"]!.AsArray().Count));

        Assert.Equal(204, (await other.Post("/auth/signout", token: token)).status);
        Assert.Equal((401, AccountError.NotSignedIn, "unauthenticated"), ApiClient.Refusal(await _api.Get("/auth/user", token)));
        Assert.Equal(401, (await _api.Get("/auth/user")).status);
        Assert.Equal(401, (await _api.Get("/auth/user", "made-up")).status);
    }

    [Fact]
    public async Task AnEmailAccountIsVerifiedByItsMailedLinkOnceAndThenSignsInVerified()
    {
        var (token, user) = await Create(" Ann@Example.COM ");
        Assert.Equal(("ann@example.com", false, false), ((string)user["email"]!, (bool)user["emailVerified"]!, (bool)user["isAnonymous"]!));
        Assert.Equal("password", (string)user["providers"]![0]!["providerId"]!);

        Assert.Equal(204, (await _api.Post("/auth/verification", token: token)).status);
        var link = await MailedLink("ann@example.com", "verifyEmail");
        Assert.StartsWith(_backend.BaseUrl + "/auth/action?mode=verifyEmail&code=", link);
        var (status, page) = await _api.Page(link);
        Assert.Equal(200, status);
        Assert.Contains("ann@example.com is verified", page);
        Assert.Contains("expired or was used", (await _api.Page(link)).text);

        var signedIn = (await _api.Post("/auth/signin", EmailBody("ann@example.com", "secret1"))).body!;
        Assert.True((bool)signedIn["user"]!["emailVerified"]!);
        Assert.Equal(user["uid"]!.ToString(), signedIn["user"]!["uid"]!.ToString());
        Assert.Equal(["password"], (await _api.Get("/auth/providers", token)).body!["providers"]!.AsArray().Select(p => (string)p!));
    }

    public static TheoryData<string, string, string, int, int> Refusals => new()
    {
        { "/auth/signin", "ann@example.com", "secret2", 400, AccountError.WrongPassword },
        { "/auth/signin", "bob@example.com", "secret1", 400, AccountError.UserNotFound },
        { "/auth/signin", "ann@example.com", "", 400, AccountError.MissingPassword },
        { "/auth/signin", "", "secret1", 400, AccountError.MissingEmail },
        { "/auth/accounts", "ANN@example.com", "secret9", 400, AccountError.EmailAlreadyInUse },
        { "/auth/accounts", "bob@example.com", "12345", 400, AccountError.WeakPassword },
        { "/auth/accounts", "bob@example", "secret1", 400, AccountError.InvalidEmail },
        { "/auth/accounts", "bob@@example.com", "secret1", 400, AccountError.InvalidEmail },
        { "/auth/accounts", "bob smith@example.com", "secret1", 400, AccountError.InvalidEmail },
        { "/auth/signin/credential", "ann@example.com", "secret2", 400, AccountError.WrongPassword },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ASignInOrAccountThatCannotBeIsRefusedWithItsCode(string path, string email, string password, int status, int code)
    {
        await Create();
        var body = path.EndsWith("credential") ? Credential(email, password) : EmailBody(email, password);
        Assert.Equal((status, code), ApiClient.Code(await _api.Post(path, body)));
    }

    [Fact]
    public async Task OfAccountsMadeTogetherForOneAddressOneIsMadeAndTheOthersAreToldItIsTaken()
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => Task.Run(() => _api.Post("/auth/accounts", EmailBody("same@example.com", "secret" + i)))));
        Assert.Single(replies, r => r.status == 200);
        Assert.All(replies.Where(r => r.status != 200), r => Assert.Equal((400, AccountError.EmailAlreadyInUse), ApiClient.Code(r)));
    }

    [Fact]
    public async Task ACredentialOfAProviderThisBackendCannotCheckIsRefused()
    {
        var body = new JsonObject { ["credential"] = new JsonObject { ["provider"] = "google.com", ["idToken"] = "x" } };
        Assert.Equal((400, AccountError.OperationNotAllowed, "operation-not-allowed"), ApiClient.Refusal(await _api.Post("/auth/signin/credential", body)));
        Assert.Equal((400, AccountError.InvalidCredential), ApiClient.Code(await _api.Post("/auth/signin/credential", new JsonObject())));
    }

    [Fact]
    public async Task APasswordResetLinkSetsANewPasswordOnceForAnHourAndEndsEverySignIn()
    {
        var (token, _) = await Create();
        Assert.Equal((400, AccountError.UserNotFound), ApiClient.Code(await _api.Post("/auth/password-reset", new JsonObject { ["email"] = "bob@example.com" })));
        Assert.Equal(204, (await _api.Post("/auth/password-reset", new JsonObject { ["email"] = "Ann@example.com" })).status);
        var link = await MailedLink("ann@example.com", "resetPassword");

        var (status, form) = await _api.Page(link);
        Assert.Equal(200, status);
        var code = FormCode().Match(form).Groups[1].Value;
        Assert.Equal(Uri.UnescapeDataString(link[(link.IndexOf("code=", StringComparison.Ordinal) + 5)..]), code);
        var action = _backend.BaseUrl + "/auth/action";
        KeyValuePair<string, string>[] Form(string password) => [new("mode", "resetPassword"), new("code", code), new("password", password)];

        Assert.Contains("at least 6 characters", (await _api.Page(action, Form("12345"))).text);
        (status, var done) = await _api.Page(action, Form("new secret"));
        Assert.Equal(200, status);
        Assert.Contains("The password of ann@example.com is changed", done);
        Assert.Contains("expired or was used", (await _api.Page(action, Form("another one"))).text);

        Assert.Equal(401, (await _api.Get("/auth/user", token)).status);
        Assert.Equal((400, AccountError.WrongPassword), ApiClient.Code(await _api.Post("/auth/signin", EmailBody("ann@example.com", "secret1"))));
        Assert.Equal(200, (await _api.Post("/auth/signin", EmailBody("ann@example.com", "new secret"))).status);

        await _api.Post("/auth/password-reset", new JsonObject { ["email"] = "ann@example.com" });
        var late = await MailedLink("ann@example.com", "resetPassword");
        _clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Contains("expired or was used", (await _api.Page(late)).text);
    }

    [GeneratedRegex("name=\"code\" value=\"([^\"]+)\"")]
    private static partial Regex FormCode();

    [Fact]
    public async Task APasswordChangeIsForTheSignedInAccountAndReauthenticationChecksItsPassword()
    {
        var (token, _) = await Create();
        await Create("bob@example.com");
        Assert.Equal((400, AccountError.WrongPassword), ApiClient.Code(await _api.Post("/auth/reauthenticate", Credential("ann@example.com", "nope99"), token)));
        Assert.Equal((400, AccountError.UserMismatch), ApiClient.Code(await _api.Post("/auth/reauthenticate", Credential("bob@example.com", "secret1"), token)));
        Assert.Equal(204, (await _api.Post("/auth/reauthenticate", Credential("ann@example.com", "secret1"), token)).status);

        Assert.Equal((400, AccountError.WeakPassword), ApiClient.Code(await _api.Post("/auth/password", new JsonObject { ["password"] = "short" }, token)));
        Assert.Equal(401, (await _api.Post("/auth/password", new JsonObject { ["password"] = "longer one" })).status);
        Assert.Equal(204, (await _api.Post("/auth/password", new JsonObject { ["password"] = "longer one" }, token)).status);
        Assert.Equal(200, (await _api.Get("/auth/user", token)).status);
        Assert.Equal(200, (await _api.Post("/auth/signin", EmailBody("ann@example.com", "longer one"))).status);

        var anonymous = await Anonymous();
        Assert.Equal((400, AccountError.MissingEmail), ApiClient.Code(await _api.Post("/auth/password", new JsonObject { ["password"] = "longer one" }, anonymous)));
    }

    [Fact]
    public async Task LinkingGivesAnAnonymousAccountOneAddressAndKeepsItsUid()
    {
        var token = await Anonymous();
        var uid = (string)(await _api.Get("/auth/user", token)).body!["user"]!["uid"]!;
        var (status, body) = await _api.Post("/auth/link", Credential("Cat@example.com", "secret1"), token);
        Assert.Equal(200, status);
        var user = body!["user"]!;
        Assert.Equal((uid, "cat@example.com", false, "password"),
            ((string)user["uid"]!, (string)user["email"]!, (bool)user["isAnonymous"]!, (string)user["providers"]![0]!["providerId"]!));
        Assert.Equal(uid, (string)(await _api.Post("/auth/signin", EmailBody("cat@example.com", "secret1"))).body!["user"]!["uid"]!);

        Assert.Equal((400, AccountError.ProviderAlreadyLinked), ApiClient.Code(await _api.Post("/auth/link", Credential("cat2@example.com", "secret1"), token)));
        var other = await Anonymous();
        Assert.Equal((400, AccountError.EmailAlreadyInUse), ApiClient.Code(await _api.Post("/auth/link", Credential("cat@example.com", "secret1"), other)));
        var google = new JsonObject { ["credential"] = new JsonObject { ["provider"] = "google.com", ["idToken"] = "x" } };
        Assert.Equal((400, AccountError.OperationNotAllowed), ApiClient.Code(await _api.Post("/auth/link", google, other)));
        Assert.True((bool)(await _api.Get("/auth/user", other)).body!["user"]!["isAnonymous"]!);
    }

    [Fact]
    public async Task AProfileChangeKeepsWhatItDoesNotName()
    {
        var (token, _) = await Create();
        var first = (await _api.Post("/auth/profile", new JsonObject { ["displayName"] = "Ann", ["photoUrl"] = "https://example.com/a.png" }, token)).body!["user"]!;
        var second = (await _api.Post("/auth/profile", new JsonObject { ["displayName"] = "Annie" }, token)).body!["user"]!;
        Assert.Equal(("Ann", "Annie", "https://example.com/a.png"), ((string)first["displayName"]!, (string)second["displayName"]!, (string)second["photoUrl"]!));
        Assert.Equal(400, (await _api.Post("/auth/profile", new JsonObject { ["displayName"] = 5 }, token)).status);
    }

    [Fact]
    public async Task PasswordsAndTokensAreKeptOnlyAsHashesAndNeverLogged()
    {
        const string password = "correct horse battery";
        var (token, user) = await Create("dan@example.com", password);
        await _api.Post("/auth/signin", EmailBody("dan@example.com", "wrong guess"));

        var stored = (await _backend.Server.Store.ReadAsync(s => s.QueryAsync("SELECT password_hash FROM accounts WHERE uid = @uid",
            r => r.GetString(0), ("uid", (string)user["uid"]!))))[0];
        Assert.StartsWith($"pbkdf2-sha256${Passwords.DefaultIterations}$", stored);
        Assert.DoesNotContain(password, stored);
        Assert.True(Passwords.Verify(password, stored));
        Assert.False(Passwords.Verify("correct horse battery!", stored));
        Assert.NotEqual(stored, Passwords.Hash(password, Passwords.DefaultIterations));

        var tokens = await _backend.Server.Store.ReadAsync(s => s.QueryAsync("SELECT token_hash FROM auth_tokens", r => r.GetString(0)));
        Assert.Contains(Accounts.Sha256(token), tokens);
        Assert.DoesNotContain(token, tokens);
        Assert.DoesNotContain(_backend.Logs.Lines, l => l.Contains(password) || l.Contains("wrong guess") || l.Contains(token));
    }

    [Fact]
    public async Task TheFunctionsOfSignInWithAppleSayTheyAreUnsupported()
    {
        foreach (var name in new[] { "apple-getRefreshToken", "apple-revokeToken" })
        {
            var (status, body) = await _api.Post("/functions/" + name, new JsonObject { ["data"] = new JsonObject { ["code"] = "c" } });
            Assert.Equal(200, status);
            var reply = JsonNode.Parse((string)body!["data"]!)!;
            Assert.Equal(1, (int)reply["result"]!);
            Assert.StartsWith("unsupported", (string)reply["error"]!);
        }
        Assert.Equal(404, (await _api.Post("/functions/nothing")).status);
        Assert.Equal(401, (await _api.Post("/functions/apple-revokeToken", token: "made-up")).status);
    }
}

public sealed class SqliteAccountsTests() : AccountsTests(StoreLocation.Sqlite)
{
    [Fact]
    public async Task TheOutboxIsServedOnlyByADevelopmentBackend()
    {
        await using var plain = await TestBackend.StartAsync(devOutbox: false);
        using var api = new ApiClient(plain.BaseUrl);
        Assert.Equal(404, (await api.Get("/dev/outbox")).status);
    }
}

public sealed class PostgresAccountsTests() : AccountsTests(StoreLocation.Postgres);

public class AccountErrorTests
{
    [Fact]
    public void TheGameReadsEveryCodeTheBackendSendsUnderTheSameName()
    {
        static Dictionary<string, int> Codes(Type type) => type.GetFields().Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        var sent = Codes(typeof(AccountError));
        var read = Codes(typeof(tevro.platform.AuthError));
        Assert.All(sent, code => Assert.Equal(code.Value, read.GetValueOrDefault(code.Key)));
        Assert.Equal(sent.Count, sent.Values.Distinct().Count());
    }
}

using Newtonsoft.Json.Linq;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.auth;

/// <summary>One backend on 127.0.0.1 for a class of tests; each test signs its own accounts up, under addresses of its own.</summary>
public sealed class BackendOnce : IAsyncLifetime
{
    public TestBackend Backend { get; private set; } = null!;

    public async Task InitializeAsync() => Backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await Backend.DisposeAsync();

    /// <summary>The link of the latest mail of that kind the backend wrote to the address.</summary>
    public string MailedLink(string to, string kind)
    {
        using var http = new HttpClient();
        var mails = (JArray)JObject.Parse(http.GetStringAsync(Backend.BaseUrl + "/dev/outbox?to=" + Uri.EscapeDataString(to)).GetAwaiter().GetResult())["mails"]!;
        return (string)mails.Last(m => (string?)m["kind"] == kind)!["link"]!;
    }

    /// <summary>Opens a mailed link as the player's browser would (a form's fields are posted to it); the page's text.</summary>
    public static string Visit(string url, IEnumerable<KeyValuePair<string, string>>? form = null)
    {
        using var http = new HttpClient();
        using var reply = form is null ? http.GetAsync(url).GetAwaiter().GetResult() : http.PostAsync(url, new FormUrlEncodedContent(form)).GetAwaiter().GetResult();
        return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    public static string NewEmail() => "p" + Guid.NewGuid().ToString("N")[..12] + "@example.com";
}

/// <summary>What the four events of the account service said, in order.</summary>
public sealed class Outcomes : IDisposable
{
    private readonly List<string> _said = new();

    public Outcomes()
    {
        Authenticate.authenticateSuccess += OnSuccess;
        Authenticate.authenticateFailed += OnFailed;
        Authenticate.linkAccountSuccess += OnLinked;
        Authenticate.linkAccountFailed += OnLinkFailed;
    }

    public IReadOnlyList<string> Said => _said;
    public CloudUser? User { get; private set; }

    private void OnSuccess(CloudUser user) { User = user; _said.Add("success"); }
    private void OnFailed(int code) => _said.Add("failed " + code);
    private void OnLinked(CloudUser user) { User = user; _said.Add("linked"); }
    private void OnLinkFailed(CloudUser user) { User = user; _said.Add("link failed"); }

    public void Dispose()
    {
        if (Game.Current is null) return;
        Authenticate.authenticateSuccess -= OnSuccess;
        Authenticate.authenticateFailed -= OnFailed;
        Authenticate.linkAccountSuccess -= OnLinked;
        Authenticate.linkAccountFailed -= OnLinkFailed;
    }
}

/// <summary>Sign-in libraries whose answers a test sets: by default each has nobody to sign in, as on the desktop.</summary>
public sealed class FakeProviders : ISignInProviders, IGoogleSignIn
{
    public GoogleUser? GoogleAnswer;
    public int GoogleSignOuts;

    public IGoogleSignIn Google => this;
    public IPlayGamesPlatform PlayGames { get; } = new DesktopSignInProviders().PlayGames;
    public IGameCenter GameCenter { get; } = new DesktopSignInProviders().GameCenter;
    public IAppleSignInPlugin Apple { get; set; } = new DesktopSignInProviders().Apple;

    public GoogleSignInConfiguration? Configuration { get; set; }
    public bool EnableDebugLogging { get; set; }
    public bool HasDefaultInstance => true;

    public Task<GoogleUser> SignInAsync() => GoogleAnswer is { } user
        ? Task.FromResult(user)
        : Task.FromException<GoogleUser>(new GoogleSignInException(GoogleSignInException.Canceled, "the player closed the sign-in"));

    public void SignOut() => GoogleSignOuts++;
}

using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using tevro.backend;
using tevro.testkit;

namespace tevro.tests.http;

public class BackendServerTests
{
    private const string Secret = "0123456789abcdef-given_secret";

    public static TheoryData<string, string?, int> Requests => new()
    {
        { "/SECRET/health", null, 204 },
        { "/SECRET/health", "localhost:PORT", 204 },
        { "/health", null, 404 },
        { "/SECRET", null, 404 },
        { "/SECRET/", null, 404 },
        { "/SECRET/nothing/here", null, 404 },
        { "/SECRETx/health", null, 404 },
        { "/0123456789abcdef-given_secreT/health", null, 404 },
        { "/" + new string('a', 4000) + "/health", null, 404 },
        { "/SECRET/health", "evil.example:PORT", 400 },
        { "/SECRET/health", "127.0.0.1:1", 400 },
        { "/SECRET/health", "127.0.0.2:PORT", 400 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task OnlyTheSecretPathAndTheBackendsOwnHostReachARoute(string path, string? host, int status)
    {
        await using var backend = await TestBackend.StartAsync(Secret);
        var port = backend.Server.Port;
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}{path.Replace("SECRET", Secret)}");
        if (host is not null) request.Headers.Host = host.Replace("PORT", port.ToString());
        using var reply = await client.SendAsync(request);
        Assert.Equal(status, (int)reply.StatusCode);
    }

    [Fact]
    public async Task TheSecretIsNewAtEachStartUnlessGivenAndNoLogLineHoldsIt()
    {
        await using var a = await TestBackend.StartAsync();
        await using var b = await TestBackend.StartAsync();
        await using var given = await TestBackend.StartAsync(Secret, routes: r => r.MapGet("/fails", (HttpContext c) =>
            throw new InvalidOperationException("a route that fails on " + c.Request.Path)));
        var secretA = new Uri(a.BaseUrl).Segments[1];
        Assert.Matches("^[0-9a-f]{32}$", secretA);
        Assert.NotEqual(secretA, new Uri(b.BaseUrl).Segments[1]);
        Assert.Equal($"http://127.0.0.1:{given.Server.Port}/{Secret}", given.BaseUrl);

        using var client = new HttpClient();
        Assert.Equal(HttpStatusCode.NoContent, (await client.GetAsync(given.BaseUrl + "/health")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(given.BaseUrl + "/nowhere")).StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, (await client.GetAsync(given.BaseUrl + "/fails")).StatusCode);
        await given.Server.DisposeAsync();

        Assert.Contains(given.Logs.Lines, l => l.Contains($"Backend - listening on http://127.0.0.1:{given.Server.Port}/… (store: sqlite "));
        Assert.Contains(given.Logs.Lines, l => l.Contains("a route that fails"));
        Assert.DoesNotContain(given.Logs.Lines, l => l.Contains(Secret));
        Assert.DoesNotContain(a.Logs.Lines, l => l.Contains(secretA));
    }

    public static TheoryData<string, string> BadCommandLines => new()
    {
        { "--port 65536", "--port needs a whole number from 0 to 65535" },
        { "--port -1", "--port needs a whole number from 0 to 65535" },
        { "--store mysql:db", "--store needs sqlite:PATH or postgres:CONNECTION STRING, not 'mysql'" },
        { "--store sqlite:", "--store sqlite: needs a file path" },
        { "--store postgres:", "--store postgres: needs a connection string" },
        { "--store", "--store needs sqlite:PATH or postgres:CONNECTION STRING, not ''" },
        { "--verbose", "unknown option '--verbose'" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void ABadCommandLineSaysWhatIsWrong(string line, string error)
    {
        Assert.Null(BackendOptions.Parse(line.Split(' '), _ => null, out var said));
        Assert.Equal(error, said);
    }

    [Fact]
    public void TheEnvironmentGivesTheSecretAndTheKey()
    {
        var env = new Dictionary<string, string> { [BackendOptions.SecretVariable] = Secret, [BackendOptions.RequestKeyVariable] = "k" };
        var options = BackendOptions.Parse(["--store", "postgres:Host=h;Password=p", "--port", "0", "--watch-stdin"], env.GetValueOrDefault, out _)!;
        Assert.Equal((Secret, "k", 0, true, "postgres h:5432/"), (options.Secret, options.RequestKey, options.Port, options.WatchStdin, options.Store.ToString()));

        var plain = BackendOptions.Parse([], _ => null, out _)!;
        Assert.Equal((null, null, 8080, false, false), (plain.Secret, plain.RequestKey, plain.Port, plain.WatchStdin, plain.DevOutbox));
        Assert.True(BackendOptions.Parse(["--dev-outbox"], _ => null, out _)!.DevOutbox);
        Assert.EndsWith(Path.Combine("tevro-backend", "backend.db"), plain.Store.Target);

        Assert.Null(BackendOptions.Parse([], v => v == BackendOptions.SecretVariable ? "short" : null, out var error));
        Assert.Equal("TEVRO_BACKEND_SECRET must be 16 to 128 letters, digits, '-' or '_'", error);
    }
}

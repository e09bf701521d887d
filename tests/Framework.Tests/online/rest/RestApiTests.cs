using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using tevro.backend;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.online.rest;

/// <summary>The game's backend on 127.0.0.1 at a free port, with probe routes beside its own, for the REST client's tests.</summary>
public sealed class BackendFixture : IAsyncLifetime
{
    public const string Key = "fifteen-letters";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-rest-" + Guid.NewGuid().ToString("N"));
    private int _counted;

    public BackendServer Server { get; private set; } = null!;
    public string Url => Server.BaseUrl;
    public int Counted => Volatile.Read(ref _counted);

    public async Task InitializeAsync()
    {
        var options = new BackendOptions { Port = 0, RequestKey = Key, Store = StoreLocation.ForSqlite(Path.Combine(_folder, "backend.db")) };
        Server = await BackendServer.StartAsync(options, routes =>
        {
            routes.MapGet("/x/text", () => "hello");
            routes.MapGet("/x/json", () => Results.Text("{\"code\":2,\"text\":\"t\",\"extra\":1}", "application/json"));
            routes.MapGet("/x/bad-json", () => Results.Text("not json", "application/json"));
            routes.MapGet("/x/query", (HttpContext c) => Results.Json(c.Request.Query.Select(q => new[] { q.Key, q.Value.ToString() })));
            routes.MapPost("/x/form", async (HttpContext c) =>
            {
                Interlocked.Increment(ref _counted);
                var form = await c.ReadFormFieldsAsync();
                return form.Error is { } error ? Results.BadRequest(error) : Results.Json(form.Fields);
            });
            // Answers only when the client gives up (or after a bound, so the test server always ends).
            routes.MapGet("/x/hang", async (HttpContext c) =>
            {
                try { await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted); } catch (OperationCanceledException) { }
                return "late";
            });
        }, logging: _ => { });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}

// The client is awaited on a game whose frames this test steps: it blocks on nothing but the next frame.
#pragma warning disable xUnit1031
public sealed class RestApiTests(BackendFixture backend) : IClassFixture<BackendFixture>, IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    /// <summary>Steps frames until the task ends; the frames only deliver what the sockets did meanwhile.</summary>
    private Task<T> Run<T>(Task<T> task)
    {
        var watch = Stopwatch.StartNew();
        while (!task.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(20)) _t.Step();
        Assert.True(task.IsCompleted, "the request did not end");
        return task;
    }

    private async Task<string> Failure<T>(Task<T> task) => (await Assert.ThrowsAnyAsync<Exception>(() => Run(task))).Message;

    [Fact]
    public async Task RepliesComeBackAsTextOrAsARecord()
    {
        Assert.Equal("hello", await Run(RestAPI.GET(backend.Url + "/x/text")));
        var row = await Run(RestAPI.GET<Row>(backend.Url + "/x/json"));
        Assert.Equal((2, "t"), (row!.code, row.text));
        var posted = await Run(RestAPI.POST<Dictionary<string, string>>(backend.Url + "/x/form", "a", "1", "flag", true));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["flag"] = "{\"$content\":true,\"$type\":\"System.Boolean\"}" }, posted);
    }

    [Fact]
    public async Task QueryValuesReachTheServerWhole()
    {
        var pairs = await Run(RestAPI.GET<string[][]>(backend.Url + "/x/query", "id", "g:1", "q", "a&b=c? d", "k&", "é", "none", null));
        Assert.Equal([["id", "g:1"], ["q", "a&b=c? d"], ["k&", "é"], ["none", ""]], pairs);
    }

    public static TheoryData<object?[], string[]> Enciphered => new()
    {
        { ["id", "x", "n", 5], ["id", "x", "n", "5"] },
        { [], [] },
        { ["a", "1", "a", "2"], ["a", "2"] },
        { ["on", true, "ids", new[] { "a", "b" }], ["on", "{\"$content\":true,\"$type\":\"System.Boolean\"}", "ids", "[\"a\",\"b\"]"] },
    };

    [Theory]
    [MemberData(nameof(Enciphered))]
    public async Task TheBackendDeciphersTheEncipheredForm(object?[] pairs, string[] fields)
    {
        var form = WebRequestBuilder.BuilFormWithEncryptByKey(BackendFixture.Key, pairs);
        var deciphered = await Run(RestAPI.POST<Dictionary<string, string>>(backend.Url + "/x/form", form));
        Assert.Equal(fields.Chunk(2).ToDictionary(f => f[0], f => f[1]), deciphered);
    }

    [Fact]
    public async Task AFormUnderAnotherKeyIsRefusedByTheBackend()
    {
        var form = WebRequestBuilder.BuilFormWithEncryptByKey("another key", "id", "x");
        Assert.Equal($"HTTP ERROR HTTP/1.1 400 Bad Request {backend.Url}/x/form", await Failure(RestAPI.POST(backend.Url + "/x/form", form)));
    }

    [Fact]
    public async Task AFormThatCouldNotBeBuiltIsNotSent()
    {
        var before = backend.Counted;
        var url = backend.Url + "/x/form";
        Assert.Equal($"HTTP ERROR the form was not sent (Failed To Serialize ) {url}", await Failure(RestAPI.POST<Row>(url, "a", "x", "b", null)));
        Assert.StartsWith("HTTP ERROR the form was not sent (WebRequestBuilder: no request key", await Failure(RestAPI.POST(url, WebRequestBuilder.BuilFormWithEncrypt("a", "x"))));
        Assert.Equal(before, backend.Counted);
    }

    [Fact]
    public async Task NotFoundFailsEveryOperationWithTheAddressWithoutItsQuery()
    {
        var url = backend.Url + "/x/nowhere";
        var expected = $"HTTP ERROR HTTP/1.1 404 Not Found {url}";
        Assert.Equal(expected, await Failure(RestAPI.GET(url, "a", 1)));
        Assert.Equal(expected, await Failure(RestAPI.GET<Row>(url, "a", 1)));
        Assert.Equal(expected, await Failure(RestAPI.POST(url, WebRequestBuilder.BuilForm("a", 1))));
        Assert.Equal(expected, await Failure(RestAPI.POST<Row>(url, "a", 1)));
    }

    [Fact]
    public async Task NothingListeningFailsEveryOperationNeverReportingSuccess()
    {
        var url = $"http://127.0.0.1:{LoopbackPort.Closed()}/closed";
        foreach (var message in new[]
        {
            await Failure(RestAPI.GET(url)), await Failure(RestAPI.GET<Row>(url)),
            await Failure(RestAPI.POST(url, WebRequestBuilder.BuilForm("a", 1))), await Failure(RestAPI.POST<Row>(url, "a", 1)),
        })
        {
            Assert.StartsWith("HTTP ERROR ", message);
            Assert.EndsWith(" " + url, message);
        }
    }

    [Fact]
    public async Task AReplyThatIsNotJsonFailsOnlyTheTypedRead()
    {
        Assert.Equal("not json", await Run(RestAPI.GET(backend.Url + "/x/bad-json")));
        await Assert.ThrowsAnyAsync<Newtonsoft.Json.JsonException>(() => Run(RestAPI.GET<Row>(backend.Url + "/x/bad-json")));
    }

    [Fact]
    public async Task ARequestThatOutlastsTheTimeOutFailsOnTheGamesClock()
    {
        RestAPI.timeOut = 2;
        var url = backend.Url + "/x/hang";
        var hang = RestAPI.GET(url);
        _t.Step(19, 0.1);
        Assert.False(hang.IsCompleted);
        _t.StepUntil(() => hang.IsCompleted, maxFrames: 5, dt: 0.1);
        Assert.Equal($"HTTP ERROR Request timeout {url}", await Failure(hang));
    }

    [Fact]
    public async Task WithRestLoggingOnEachRequestAndReplyIsTracedWithTheSecretHidden()
    {
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig("Online") { logRestApi = true, environment = LaunchEnvironment.Local };
        var secret = new Uri(backend.Url).Segments[1];
        using (Log.Conceal(secret))
        {
            await Run(RestAPI.GET(backend.Url + "/x/text", "a", 1));
            await Run(RestAPI.POST(backend.Url + "/x/form", WebRequestBuilder.BuilForm("a", 1, "b", "x")));
            await Failure(RestAPI.GET(backend.Url + "/x/nowhere"));
        }
        var port = new Uri(backend.Url).Port;
        Assert.Equal(
        [
            $"RestAPI-GET: http://127.0.0.1:{port}/…/x/text?a=1",
            "RestAPI-GET-res: /text\nhello",
            "RestAPI-BuilForm: a 1 b x",
            $"RestAPI-POST: http://127.0.0.1:{port}/…/x/form?",
            "RestAPI-POST-res: /form\n{\"a\":\"1\",\"b\":\"x\"}",
            $"RestAPI-GET: http://127.0.0.1:{port}/…/x/nowhere?",
        ], _t.Log.Texts);
    }
}

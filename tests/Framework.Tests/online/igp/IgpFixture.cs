using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using tevro.backend;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.online.igp;

/// <summary>
/// The game's backend on 127.0.0.1 with its seeded games, counting every request by path, and beside it canned game
/// lists under "/probe/NAME", so that a client pointed at BASE/probe/NAME asks "/probe/NAME/igp/game-selections".
/// </summary>
public sealed class IgpFixture : IAsyncLifetime
{
    public TestBackend Backend { get; private set; } = null!;
    public ConcurrentQueue<string> Requests { get; } = new();
    public ConcurrentDictionary<string, string> Canned { get; } = new();
    /// <summary>A small picture with more bytes after it than a picture download may be, read fine when not capped.</summary>
    public static readonly byte[] Oversized = [.. PngCodec.Encode(new Picture("small", 4, 4)), .. new byte[TextureExt.MaxDownloadBytes]];

    public async Task InitializeAsync()
    {
        Backend = await TestBackend.StartAsync(routes: r =>
        {
            ((IApplicationBuilder)r).Use((c, next) =>
            {
                Requests.Enqueue(c.Request.Path.Value ?? "");
                return next(c);
            });
            r.MapGet("/probe/{name}/igp/game-selections", (string name) =>
                Canned.TryGetValue(name, out var body) ? Results.Text(body, "application/json") : Results.NotFound());
            r.MapGet("/probe/pictures/{name}", (string name) => name switch
            {
                "huge.png" => Results.Bytes(Oversized, "image/png"),
                "wide.png" => Results.Bytes(PngCodec.Encode(new Picture("wide", IGPResourceManager.MaxSide + 1, 2)), "image/png"),
                _ => Results.NotFound(),
            });
        });
    }

    public int Count(string pathPart) => Requests.Count(p => p.Contains(pathPart, StringComparison.Ordinal));

    public string[] Pictures() => Requests.Where(p => p.StartsWith("/igp/images/", StringComparison.Ordinal)).Select(p => p["/igp/images/".Length..]).ToArray();

    public void Forget() => Requests.Clear();

    public async Task DisposeAsync() => await Backend.DisposeAsync();
}

/// <summary>A headless game whose game service is the fixture's backend, its cloud started.</summary>
public abstract class IgpTestBase : IDisposable
{
    protected readonly IgpFixture Fixture;
    protected TestGame T;
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "tevro-igp-" + Guid.NewGuid().ToString("N"));

    protected IgpTestBase(IgpFixture fixture)
    {
        Fixture = fixture;
        fixture.Forget();
        T = NewRun();
    }

    /// <summary>A run of the game over this test's data folder (a later run finds what an earlier one saved).</summary>
    protected TestGame NewRun(DateTime? utcStart = null, string? service = null)
    {
        var t = TestGame.Create(utcStart ?? new DateTime(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc), Folder);
        UseService(service ?? Fixture.Backend.BaseUrl);
        return t;
    }

    protected static void UseService(string url) =>
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig("Online") { leaderboardUrl = url, environment = LaunchEnvironment.Local };

    protected void StartCloud()
    {
        FirebaseManager.Init();
        T.StepUntil(() => FirebaseManager.Initialized, maxFrames: 100);
    }

    /// <summary>Starts the promotion and steps until the fetch and the pre-caching it began have ended.</summary>
    protected void Fetch()
    {
        if (!FirebaseManager.Initialized) StartCloud();
        IGP.Init();
        Done(IGP.LastFetch);
        Done(IGP.PreCaching);
    }

    /// <summary>Steps frames until the task ends; the frames only deliver what the sockets did meanwhile.</summary>
    protected TResult Done<TResult>(Task<TResult> task)
    {
        T.StepUntil(() => task.IsCompleted, maxFrames: 200_000, dt: 0.001);
        return task.GetAwaiter().GetResult();
    }

    protected void Done(Task task)
    {
        T.StepUntil(() => task.IsCompleted, maxFrames: 200_000, dt: 0.001);
        task.GetAwaiter().GetResult();
    }

    protected static IGPGameInfo Game(string id, string image = "", string icon = "") => new() { Id = id, Name = id, ImageUrl = image, IconUrl = icon };

    public void Dispose()
    {
        T.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}

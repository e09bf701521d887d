using System.Net.Http.Headers;
using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using tevro.backend;
using tevro.engine;
using tevro.platform;

namespace tevro.bench;

/// <summary>
/// Server time on the game's own backend on 127.0.0.1 (SQLite): ten deadlines pushed through the game's client, which
/// batches them into one call, beside the same call written by hand and beside ten hand-written calls of one deadline
/// each (what the batch spares). The client's figure includes the frames it steps to send the batch and take the reply.
/// </summary>
[MemoryDiagnoser]
public class ServerTimeBench
{
    private const int Deadlines = 10;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-servertime-" + Guid.NewGuid().ToString("N"));
    private BackendServer _server = null!;
    private BackendConnection _connection = null!;
    private Game _game = null!;
    private HttpClient _bare = null!;
    private string _uid = "";
    private readonly Task<double>[] _pushes = new Task<double>[Deadlines];

    [GlobalSetup]
    public void Setup()
    {
        var options = new BackendOptions { Port = 0, Store = StoreLocation.ForSqlite(Path.Combine(_folder, "backend.db")) };
        _server = BackendServer.StartAsync(options, logging: l => l.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.None)).GetAwaiter().GetResult();
        _connection = new BackendConnection(_server.BaseUrl);
        var cloud = new BackendCloud(_connection, null);
        _uid = cloud.Auth.SignInAnonymouslyAsync().GetAwaiter().GetResult().UserId;
        _game = BenchGame.New();
        _game.Services.Set<ICloudBackend>(cloud);
        _bare = new HttpClient();
        _bare.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", _connection.Token);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _game.Dispose();
        _connection.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public double ClientTenPushes()
    {
        var before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_game.MainThread);
        try
        {
            for (var i = 0; i < Deadlines; i++) _pushes[i] = SyncDate.PushSeconds(_uid, i, 600 + i);
            while (!Array.TrueForAll(_pushes, p => p.IsCompleted))
            {
                _connection.WaitIdle(TimeSpan.FromSeconds(10));
                _game.Step(1.0 / 60);
            }
        }
        finally { SynchronizationContext.SetSynchronizationContext(before); }
        return _pushes[^1].Result;
    }

    /// <summary>The same batch as one hand-written call.</summary>
    [Benchmark(Baseline = true)]
    public void BareOneBatch() => Post(Enumerable.Range(0, Deadlines));

    /// <summary>Each deadline in a call of its own.</summary>
    [Benchmark]
    public void BareTenCalls()
    {
        for (var i = 0; i < Deadlines; i++) Post([i]);
    }

    private void Post(IEnumerable<int> ids)
    {
        var list = ids.ToList();
        var body = $"{{\"data\":{{\"key\":\"{_uid}\",\"ids\":[{string.Join(",", list)}],\"values\":[{string.Join(",", list.Select(i => 600 + i))}]}}}}";
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/functions/syncdate-pushseconds")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        using var reply = _bare.Send(request);
        reply.EnsureSuccessStatusCode();
    }
}

using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using tevro.backend;
using tevro.engine;
using tevro.tracking;

namespace tevro.bench;

/// <summary>
/// One event reported to the game's own tracking server on 127.0.0.1 (SQLite) through the vendor, answered and its
/// answer delivered in a frame, beside the same form posted by hand with HttpClient.
/// </summary>
[MemoryDiagnoser]
public class TrackingServerBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-tracking-" + Guid.NewGuid().ToString("N"));
    private BackendServer _server = null!;
    private Game _game = null!;
    private TevroVendor _vendor = null!;
    private HttpClient _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var options = new BackendOptions { Port = 0, Store = StoreLocation.ForSqlite(Path.Combine(_folder, "backend.db")) };
        _server = BackendServer.StartAsync(options, logging: l => l.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.None)).GetAwaiter().GetResult();
        _game = BenchGame.New();
        GlobalConfig.Ins!.trackingServer = _server.BaseUrl;
        _vendor = new TevroVendor();
        _vendor.Init();
        Settle();
        _bare = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _game.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void Settle()
    {
        while (_vendor.IsPosting || _vendor.Opening is { IsCompleted: false }) _game.Step(0.000_001);
    }

    [Benchmark]
    public void ThroughTheVendor()
    {
        _vendor.OnEvent(TrackingEvent.Create("btn_click", "category", "Booster", "name", "Goldx2"));
        Settle();
    }

    [Benchmark(Baseline = true)]
    public void PostedByHand()
    {
        using var form = new FormUrlEncodedContent([
            new("category", "Booster"), new("name", "Goldx2"), new("gameId", GlobalConfig.Ins!.gameId), new("userID", _vendor.userId)]);
        using var reply = _bare.PostAsync(_server.BaseUrl + "/tracking/btn_click", form).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
    }
}

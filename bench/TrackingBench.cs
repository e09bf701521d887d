using BenchmarkDotNet.Attributes;
using tevro.engine;
using tevro.tracking;

namespace tevro.bench;

/// <summary>
/// One analytics event sent through the hub as the desktop ships it (the recording vendor's JSON line appended to
/// its file, which here is the null device so that the run leaves no file behind), beside the same event only
/// built and kept in a list, as the former in-memory sink did.
/// </summary>
[MemoryDiagnoser]
public class TrackingBench
{
    private Game _game = null!;
    private readonly List<TrackingEvent> _kept = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        Log.Enabled = false;
        var file = Path.Combine(_game.DataFolder, RecordingTrackingVendor.FileName);
        if (File.Exists(file) || Directory.Exists(file)) File.Delete(file);
        File.CreateSymbolicLink(file, "/dev/null");
        // The desktop's own record alone; the SDK vendors' facades and the tracking server are measured apart.
        ThirdPartyConfig.Ins!.trackingConfig.vendors.RemoveAll(v => v.className != nameof(RecordingTrackingVendor));
        TrackingManager.Init();
        if (TrackingManager.Ins!.vendors is not [RecordingTrackingVendor]) throw new InvalidOperationException("the shipped configuration changed");
    }

    [Benchmark(Baseline = true)]
    public int BuiltAndKept()
    {
        if (_kept.Count == 4096) _kept.Clear();
        _kept.Add(TrackingEvent.Create("btn_click", "category", "Booster", "name", "Goldx2"));
        return _kept.Count;
    }

    [Benchmark]
    public void SentToTheFile() => TrackingManager.SendEvent("btn_click", "category", "Booster", "name", "Goldx2");

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        File.Delete(Path.Combine(BenchGame.Folder, RecordingTrackingVendor.FileName));
        Log.Enabled = true;
    }
}

using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>A pause save round of ten dirty records, one record's encoding and load, and the key derivation each write and read pays.</summary>
[MemoryDiagnoser]
public class SaveBench
{
    private Game _game = null!;
    private BaseUserData[] _records = null!;
    private string _folder = null!;
    private string _password = null!;
    private byte[] _salt = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-save-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = _folder });
        _records = TenRecords();
        _password = LocalDataConfig.FindPassword()!;
        _salt = RandomNumberGenerator.GetBytes(SaveFile.SaltLength);
    }

    /// <summary>The whole round, worker included: snapshots, then waiting until every file has landed.</summary>
    [Benchmark]
    public void SaveRoundOfTen()
    {
        foreach (var r in _records) r.dirty = true;
        _game.SetPaused(true);
        _game.SetPaused(false);
        LocalData.WaitForWrites();
    }

    /// <summary>The part of a write that stays on the main thread: the record's JSON.</summary>
    [Benchmark]
    public string SnapshotOne() => RecordJson.Serialize(_records[0]);

    /// <summary>One record's share of a round without the file: serialise and encipher.</summary>
    [Benchmark]
    public byte[] EncodeOne() => SaveFile.Encode(RecordJson.Serialize(_records[0]), _password);

    [Benchmark]
    public object LoadOne()
    {
        var json = SaveFile.Decode(File.ReadAllBytes(LocalData.PathOf(typeof(R0))), _password);
        return RecordJson.Deserialize(typeof(R0), json, out _);
    }

    [Benchmark(Baseline = true)]
    public byte[] KeyDerivation() => SaveFile.DeriveKey(_password, _salt);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Ten records made and written, as a benchmark's fixture needs them.</summary>
    internal static BaseUserData[] TenRecords() =>
    [
        LocalData.Get<R0>()!, LocalData.Get<R1>()!, LocalData.Get<R2>()!, LocalData.Get<R3>()!, LocalData.Get<R4>()!,
        LocalData.Get<R5>()!, LocalData.Get<R6>()!, LocalData.Get<R7>()!, LocalData.Get<R8>()!, LocalData.Get<R9>()!,
    ];

    /// <summary>A mid-sized record: forty stats, masked and plain numbers, a list, a deadline.</summary>
    public abstract class BenchRecord : BaseUserData
    {
        public string profileId = "player-0001";
        public SynchronizableTime nextDay = new(1);
        public Dictionary<int, StatData> stats = new();
        public Dictionary<int, SafeStatData> safeStats = new();
        public List<int> played = new();
        public double lastValue = 1234.5;

        public override void OnInit()
        {
            for (var i = 0; i < 40; i++) stats[1000 + i] = new StatData(i % 2 == 0 ? new StatValue(i) : new StatValue(i * 0.5f));
            for (var i = 0; i < 5; i++) safeStats[2000 + i] = new SafeStatData(new StatValue(i * 100));
            for (var i = 0; i < 20; i++) played.Add(i);
            base.OnInit();
        }
    }

    public sealed class R0 : BenchRecord;
    public sealed class R1 : BenchRecord;
    public sealed class R2 : BenchRecord;
    public sealed class R3 : BenchRecord;
    public sealed class R4 : BenchRecord;
    public sealed class R5 : BenchRecord;
    public sealed class R6 : BenchRecord;
    public sealed class R7 : BenchRecord;
    public sealed class R8 : BenchRecord;
    public sealed class R9 : BenchRecord;
}

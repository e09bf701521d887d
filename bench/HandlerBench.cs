using BenchmarkDotNet.Attributes;
using tevro;
using tevro.engine;
using tevro.platform;
using tevro.remotedata;

namespace tevro.bench;

/// <summary>
/// Half a second of frames (one core tick) with the core handler logged in: a regenerating currency,
/// two shops and a bound player document with nothing queued; beside the same frames of a bare game.
/// </summary>
[MemoryDiagnoser]
public class HandlerBench
{
    private const int Frames = 30;
    private Game _bare = null!;
    private Game _handled = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _bare = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = Folder("bare") });
        _bare.Step(Frames);
        _handled = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = Folder("handled") });
        var game = new GameDefinitionAsset();
        game.currencies.Add(new CurrencyDefinition("Energy") { id = 12, initialValue = 5, maxValue = 99, growOverTime = true, growMaxValue = 5, growPeriod = 600 });
        Assets.Override("GameAssets/" + nameof(GameDefinitionAsset), game);
        var config = new GlobalConfig { SelectedProfile = new ProfileConfig("Bench") { storeRemoteData = true, authenticateUser = true } };
        Assets.Override("GameAssets/" + nameof(GlobalConfig), config);
        DocumentDatabase.DefaultInstance = new MemoryDocumentDatabase();
        RemoteDataManager.SetFactory<FirestoreUserData>(new Firestore());
        var bind = RemoteDataManager.GetOrCreate<FirestoreUserData>(FirestoreUserData.Collection, "bench");
        while (!bind.IsCompleted) _handled.Step();
        var handler = CoreHandler.Ins!;
        handler.Init();
        _ = handler.DoLogin();
        UserCurrency.Get(12)!.AddValue(-1); // regenerating from now on
        _handled.Step(Frames);
    }

    private static string Folder(string name) => Path.Combine(Path.GetTempPath(), "tevro-bench-handler-" + name);

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _handled.Dispose();
        Assets.ClearOverrides();
    }

    [Benchmark(Baseline = true)]
    public void BareHalfSecond() => _bare.Step(Frames);

    [Benchmark]
    public void HandlerHalfSecond() => _handled.Step(Frames);
}

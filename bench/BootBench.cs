using BenchmarkDotNet.Attributes;
using tevro;
using tevro.engine;

namespace tevro.bench;

/// <summary>A whole headless boot of the game's boot scene, and one status message through the bus.</summary>
[MemoryDiagnoser]
public class BootBench
{
    private readonly EventMessage _status = new("Loading");
    private Game _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        GameScenes.Register();
        _game = NewGame();
        for (var i = 0; i < 5; i++) MessageBus.AddListener<EventMessage>("bootStatus", _ => { });
        for (var i = 0; i < 3; i++) MessageBus.AddAllListener(_ => { });
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private static Game NewGame() => BenchGame.New();

    [Benchmark]
    public void SendStatus() => MessageBus.Send("bootStatus", _status);

    /// <summary>From loading the boot scene to the end of the boot (0.5 s of delay, six steps, the main scene).</summary>
    [Benchmark]
    public int BootToMain()
    {
        using var game = NewGame();
        var ended = false;
        MessageBus.AddListener<Message>("GoToMain", _ => ended = true);
        game.Scenes.Load(GameScenes.First);
        var frames = 0;
        while (!ended && frames < 1000) { game.Step(); frames++; }
        return frames;
    }
}

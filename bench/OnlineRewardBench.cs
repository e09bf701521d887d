using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// A second of frames of the online-rewards screen (the HUD button and the ladder of five, the current slot and the
/// daily reset counting down), beside the same screen with its online-reward parts and countdowns switched off.
/// </summary>
[MemoryDiagnoser]
public class OnlineRewardBench
{
    private const int Frames = 60;
    // One game a run: the engine has one current game.
    private Game _game = null!;
    private string _folder = null!;

    [GlobalSetup(Target = nameof(StillSecond))]
    public void SetupStill()
    {
        _game = Screen("still");
        foreach (var part in _game.FindAll<Component>().Where(c => c is UIOnlineRewardButton or UIOnlineRewardController or UIOnlineReward or UICountDownTime or TickInterval).ToList())
            part.Enabled = false;
        _game.Step(Frames);
    }

    [GlobalSetup(Target = nameof(CountingSecond))]
    public void SetupCounting()
    {
        _game = Screen("counting");
        // Past the first slot's minute and claimed: the HUD button, the next slot and the daily reset count down.
        _game.Step(61, 1);
        UserOnlineReward.Ins!.ClaimReward();
        _game.Step(Frames);
    }

    private Game Screen(string name)
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-online-" + name + "-" + Guid.NewGuid().ToString("N"));
        var game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = _folder, Seed = 1 });
        UIKit.For(game).Localizer = Localizer.Load();
        OnlineRewardDemoScene.Register();
        game.Scenes.Load(OnlineRewardDemoScene.Name);
        game.Step(2);
        return game;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Benchmark(Baseline = true)]
    public void StillSecond() => _game.Step(Frames);

    [Benchmark]
    public void CountingSecond() => _game.Step(Frames);
}

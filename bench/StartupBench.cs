using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace tevro.bench;

/// <summary>
/// Whole processes, warm: the native hello world (bench/baselines/Hello, built ahead of time as the game is) beside
/// the game booting headless to its main scene (200 stepped frames, then the quit hooks). The game is the program
/// `scripts/run` builds, so build it first (`scripts/run --help`). `startup` times both to their lines instead, in turn
/// with a bare window and the game in one.
/// </summary>
public class StartupBench
{
    private string _hello = null!;
    private string _game = null!;
    private string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        var repo = Repo.Find();
        _game = Path.Combine(repo, "app/bin/Release/native/tevro");
        if (!File.Exists(_game)) throw new InvalidOperationException($"{_game} is missing: run scripts/run --help first");
        _hello = Baselines.Native(repo, "Hello");
        _data = Path.Combine(Path.GetTempPath(), "tevro-bench-boot");
        Directory.CreateDirectory(_data);
    }

    private static int Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        return p.ExitCode;
    }

    [Benchmark(Baseline = true)]
    public int HelloWorld() => Run(_hello, "");

    [Benchmark]
    public int BootToMainScene() => Run(_game, $"--headless --frames 200 --data-dir \"{_data}\"");
}

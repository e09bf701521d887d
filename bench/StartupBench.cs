using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace tevro.bench;

/// <summary>
/// Whole processes, warm: a bare hello-world program beside the game booting headless to its main scene
/// (100 stepped frames, then the quit hooks). The game is the program `scripts/run` builds, so build it
/// first (`scripts/run --help`).
/// </summary>
public class StartupBench
{
    private string _hello = null!;
    private string _game = null!;
    private string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        var repo = FindRepo();
        _game = Path.Combine(repo, "app/bin/Release/native/tevro");
        if (!File.Exists(_game)) throw new InvalidOperationException($"{_game} is missing: run scripts/run --help first");
        var dir = Path.Combine(Path.GetTempPath(), "tevro-bench-hello");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Hello.csproj"),
            "<Project Sdk=\"Microsoft.NET.Sdk\"><PropertyGroup><OutputType>Exe</OutputType>" +
            "<TargetFramework>net10.0</TargetFramework></PropertyGroup></Project>");
        File.WriteAllText(Path.Combine(dir, "Program.cs"), "System.Console.WriteLine(\"Hello, World!\");");
        if (Run("dotnet", $"build \"{dir}\" -c Release -nologo -v q -o \"{dir}/out\"") != 0)
            throw new InvalidOperationException("the hello-world program did not build");
        _hello = Path.Combine(dir, "out/Hello.dll");
        _data = Path.Combine(Path.GetTempPath(), "tevro-bench-boot");
        Directory.CreateDirectory(_data);
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tevro.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above the benchmark");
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
    public int HelloWorld() => Run("dotnet", $"\"{_hello}\"");

    [Benchmark]
    public int BootToMainScene() => Run(_game, $"--headless --frames 100 --data-dir \"{_data}\"");
}

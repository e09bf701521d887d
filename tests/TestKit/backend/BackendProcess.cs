using System.Collections.Concurrent;
using System.Diagnostics;
using tevro.backend;

namespace tevro.testkit;

/// <summary>
/// A backend in a process of its own, as scripts/backend runs it: the built program on 127.0.0.1 at a free port,
/// watching its standard input, so it ends with whoever started it however that one ends. Its base address is the
/// line it prints once it answers; what it logs is kept.
/// </summary>
public sealed class BackendProcess : IAsyncDisposable
{
    /// <summary>Where scripts/backend builds the program, under the repository.</summary>
    public static readonly string BuiltProgram = Path.Combine("backend", "bin", "Release", "net10.0", "tevro.backend.dll");

    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _errors;
    private int _stopped;

    private BackendProcess(Process process, string baseUrl, ConcurrentQueue<string> errors) => (_process, BaseUrl, _errors) = (process, baseUrl, errors);

    public string BaseUrl { get; }
    public int Id => _process.Id;
    /// <summary>What it wrote to standard error.</summary>
    public IReadOnlyCollection<string> Log => _errors;

    /// <summary>The built program: the nearest <see cref="BuiltProgram"/> at or above this program's folder.</summary>
    public static string FindProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Path.Combine(dir.FullName, BuiltProgram) is var candidate && File.Exists(candidate)) return candidate;
        throw new InvalidOperationException($"no {BuiltProgram} above {AppContext.BaseDirectory}; scripts/backend --build-only builds it");
    }

    /// <summary>Starts a backend over the store with the given secret segment and request key, and waits until it prints its address.</summary>
    public static async Task<BackendProcess> StartAsync(StoreLocation store, string secret, string requestKey)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { FindProgram(), "--store", $"{store.Kind}:{store.Target}", "--port", "0", "--watch-stdin" }) start.ArgumentList.Add(a);
        start.Environment[BackendOptions.SecretVariable] = secret;
        start.Environment[BackendOptions.RequestKeyVariable] = requestKey;
        var errors = new ConcurrentQueue<string>();
        var process = Process.Start(start) ?? throw new InvalidOperationException("the backend could not be started");
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data)) errors.Enqueue(e.Data);
        };
        process.BeginErrorReadLine();
        using var wait = new CancellationTokenSource(StartWait);
        try
        {
            while (await process.StandardOutput.ReadLineAsync(wait.Token) is { } line)
                if (line.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)) return new BackendProcess(process, line.Trim(), errors);
        }
        catch (OperationCanceledException) { }
        Kill(process);
        var why = process.HasExited ? $"stopped with exit code {process.ExitCode}" : $"gave no address within {StartWait.TotalSeconds:0} s";
        process.Dispose();
        throw new InvalidOperationException($"the backend {why}: {string.Join(" | ", errors.TakeLast(3))}");
    }

    /// <summary>Ends it as its parent's end would, by closing its standard input; killed if it has not stopped in a few seconds.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try { _process.StandardInput.Close(); }
        catch (IOException) { }
        using var wait = new CancellationTokenSource(StopWait);
        try { await _process.WaitForExitAsync(wait.Token); }
        catch (OperationCanceledException) { Kill(_process); }
        _process.Dispose();
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        catch (InvalidOperationException) { }
    }
}

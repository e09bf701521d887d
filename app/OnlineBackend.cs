using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using tevro.engine;
using tevro.platform;

namespace tevro.app;

/// <summary>
/// The game's own backend for the online profile: started beside the game on a free port with its SQLite file in the
/// game's data folder (or one already running, named by --backend), answered at "/health" before the boot, its base
/// address put into the profile's service addresses, and stopped when the game ends. The backend watches its standard
/// input, which only the game holds, so it also ends when the game is killed by a signal and runs none of its code.
/// </summary>
public sealed class OnlineBackend : IDisposable
{
    public const string ProfileName = "Online";
    public const int UnavailableExitCode = 69;
    public const string ProgramVariable = "TEVRO_BACKEND";
    public const string RequestKeyVariable = "TEVRO_REQUEST_KEY";
    /// <summary>The backend's SQLite file in the game's data folder.</summary>
    public const string Store = "backend.db";
    /// <summary>Where the program is under the repository, as scripts/backend builds it.</summary>
    public static readonly string BuiltProgram = Path.Combine("backend", "bin", "Release", "net10.0", "tevro.backend.dll");

    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);

    private readonly Process? _process;
    private readonly IDisposable _concealed;
    private int _stopped;

    private OnlineBackend(string baseUrl, Process? process)
    {
        BaseUrl = baseUrl;
        _process = process;
        // The base address's path is the secret that lets the game in; no log line shows it.
        _concealed = Log.Conceal(new Uri(baseUrl).AbsolutePath.Trim('/'));
    }

    public string BaseUrl { get; }
    private BackendConnection? _connection;
    /// <summary>The backend's process when the game started it.</summary>
    public int? ProcessId => _process?.Id;

    /// <summary>Whether this run wants the backend: the online profile, or a backend named on the command line.</summary>
    public static bool Wanted(AppOptions options, ProfileConfig? profile) =>
        options.Backend is not null || string.Equals(profile?.name, ProfileName, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Starts the backend or finds the one named, waits until it answers and fills the profile's service addresses
    /// and the request key; none, with why, when it cannot be had.
    /// </summary>
    public static OnlineBackend? Connect(AppOptions options, ProfileConfig profile, string dataFolder, out string? failure, string store = Store)
    {
        failure = null;
        var key = Environment.GetEnvironmentVariable(RequestKeyVariable);
        OnlineBackend? backend;
        if (options.Backend is { } url)
            backend = new OnlineBackend(url, null);
        else
        {
            // A backend of the game's own needs no key from outside: one for this run is handed to both.
            if (string.IsNullOrEmpty(key)) key = RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 15);
            backend = Start(Path.Combine(Path.GetFullPath(dataFolder), store), key, out failure);
            if (backend is null) return null;
        }
        if (backend.CheckHealth() is { } problem)
        {
            failure = $"the backend at {Masked(backend.BaseUrl)} does not answer: {problem}";
            backend.Dispose();
            return null;
        }
        profile.leaderboardUrl = backend.BaseUrl;
        if (GlobalConfig.Ins is { } config) config.trackingServer = backend.BaseUrl;
        // The tracking server is the backend's: its vendor, off while there is none to report to, reports there.
        foreach (var vendor in ThirdPartyConfig.Ins?.trackingConfig?.vendors ?? [])
            if (vendor.className == nameof(tevro.tracking.TevroVendor)) vendor.enabled = true;
        if (string.IsNullOrEmpty(key)) Log.Warning($"App - {RequestKeyVariable} is not set: no enciphered form is sent to the backend");
        else
        {
            WebRequestBuilder.xxteaKey = key;
            LeaderboardRestAPI.xxteakey = key;
        }
        return backend;
    }

    /// <summary>
    /// Puts the backend's cloud (sign-in, functions) and its document database on the game in place of the offline
    /// ones, its server time under the deadlines, and starts the promotion of the other games.
    /// </summary>
    public void UseFor(Game game)
    {
        _connection ??= new BackendConnection(BaseUrl);
        game.Services.Set<ICloudBackend>(new BackendCloud(_connection, game.CanSave ? game.DataFolder : null));
        game.Services.Set<IDocumentDatabase>(new BackendDocumentDatabase(_connection));
        game.Services.Set<ISyncDateClient>(new CloudSyncDate());
        var documents = (BackendDocumentDatabase)game.Services.Get<IDocumentDatabase>();
        game.Services.Set<IInviteList>(new BackendInviteList(documents));
        game.Services.Set<ICloudAppServices>(new BackendCloudAppServices(_connection, game.Services.Get<ICloudAppServices>()));
        // The other games' promotion comes from the backend's game service once the cloud has started.
        IGP.Init();
    }

    /// <summary>
    /// The long link a short one of the backend's link service stands for (its last segment is the code); the link
    /// itself when it is not one of those or the backend does not know it.
    /// </summary>
    public Uri ResolveLink(Uri link)
    {
        var code = link.Segments.Length > 0 ? link.Segments[^1].TrimEnd('/') : "";
        if (link.Query.Length > 0 || code.Length != ShortLinkCodeLength || !code.All(char.IsAsciiLetterOrDigit)) return link;
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
            using var reply = client.GetAsync(BaseUrl + "/cloud/links/" + code).GetAwaiter().GetResult();
            if (!reply.IsSuccessStatusCode) return link;
            var longLink = (string?)Newtonsoft.Json.Linq.JObject.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult())["longLink"];
            return Uri.TryCreate(longLink, UriKind.Absolute, out var resolved) ? resolved : link;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or Newtonsoft.Json.JsonException)
        {
            Log.Warning($"App - the link could not be read through the backend ({ex.Message}); it opens the game as it stands");
            return link;
        }
    }

    /// <summary>The length of the codes of the backend's short links.</summary>
    public const int ShortLinkCodeLength = 17;

    /// <summary>The backend's program: $TEVRO_BACKEND, else the build under the nearest folder at or above the game that holds one.</summary>
    public static string? FindProgram()
    {
        var named = Environment.GetEnvironmentVariable(ProgramVariable);
        if (!string.IsNullOrEmpty(named)) return File.Exists(named) ? Path.GetFullPath(named) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, BuiltProgram);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static OnlineBackend? Start(string storeFile, string key, out string? failure)
    {
        failure = null;
        if (FindProgram() is not { } program)
        {
            failure = $"no backend program found ({ProgramVariable} or {BuiltProgram} above the game); scripts/backend --build-only builds it";
            return null;
        }
        var start = new ProcessStartInfo
        {
            FileName = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? DotnetHost() : program,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (start.FileName != program) start.ArgumentList.Add(program);
        // The player's own backend on their machine: the mails it writes can be read at /dev/outbox.
        foreach (var a in new[] { "--store", "sqlite:" + storeFile, "--port", "0", "--watch-stdin", "--dev-outbox" })
            start.ArgumentList.Add(a);
        start.Environment[RequestKeyVariable] = key;
        start.Environment.Remove("TEVRO_BACKEND_SECRET");

        var watch = Stopwatch.StartNew();
        Process process;
        try { process = Process.Start(start)!; }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            failure = $"the backend could not be started: {ex.Message}";
            return null;
        }
        var lastError = "";
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrEmpty(e.Data)) return;
            lastError = e.Data;
            Log.Info(e.Data);
        };
        process.BeginErrorReadLine();

        var url = ReadBaseUrl(process);
        if (url is null)
        {
            var exited = process.HasExited;
            if (!exited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            failure = exited
                ? $"the backend stopped before it answered (exit code {process.ExitCode}): {lastError}"
                : $"the backend gave no address within {StartWait.TotalSeconds:0} s";
            process.Dispose();
            return null;
        }
        var backend = new OnlineBackend(url, process);
        Log.Info($"App - backend started (pid {process.Id}) at {url} in {watch.ElapsedMilliseconds} ms");
        return backend;
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    // The backend prints its base address on a line of its own once it answers.
    private static string? ReadBaseUrl(Process process)
    {
        using var cancel = new CancellationTokenSource(StartWait);
        try
        {
            while (process.StandardOutput.ReadLineAsync(cancel.Token).AsTask().GetAwaiter().GetResult() is { } line)
                if (Uri.TryCreate(line.Trim(), UriKind.Absolute, out var url) && url.Scheme == "http") return line.Trim();
        }
        catch (OperationCanceledException) { }
        return null;
    }

    /// <summary>The address with its path, the secret, hidden.</summary>
    public static string Masked(string url)
    {
        var uri = new Uri(url);
        return uri.AbsolutePath.Trim('/').Length == 0 ? url : uri.GetLeftPart(UriPartial.Authority) + "/" + Log.Concealed;
    }

    /// <summary>Asks "/health" until it answers 204, for a few seconds; the problem, or none.</summary>
    private string? CheckHealth()
    {
        // A backend that printed its address has answered already; one named on the command line is given a moment.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
        var watch = Stopwatch.StartNew();
        var problem = "";
        for (var attempt = 0; attempt < 10 && watch.Elapsed < TimeSpan.FromSeconds(3); attempt++)
        {
            try
            {
                using var reply = client.GetAsync(BaseUrl + "/health").GetAwaiter().GetResult();
                if (reply.StatusCode == HttpStatusCode.NoContent)
                {
                    Log.Info($"App - backend health check answered 204 in {watch.ElapsedMilliseconds} ms");
                    return null;
                }
                problem = $"/health answered {(int)reply.StatusCode}";
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException) { problem = ex.Message; }
            Thread.Sleep(100 * attempt);
        }
        return problem;
    }

    /// <summary>Stops the backend the game started: its standard input ends, and what has not gone after a while is killed.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        if (_process is { } process)
        {
            try
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(StopWait)) process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Log.Info($"App - backend stopped (exit code {process.ExitCode})");
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
            {
                Log.Error($"App - the backend could not be stopped: {ex.Message}");
            }
            process.Dispose();
        }
        _connection?.Dispose();
        _concealed.Dispose();
    }
}

using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tevro.platform;

/// <summary>A request the game's backend turned down (its status, reason word and auth error code), or could not be reached (status 0).</summary>
public sealed class BackendException(int status, string reason, int code, string message, Exception? inner = null) : Exception(message, inner)
{
    public int Status { get; } = status;
    public string Reason { get; } = reason;
    public int Code { get; } = code;
}

/// <summary>
/// The game's connection to its own backend: JSON over HTTP at the base address (whose first segment is the secret),
/// the signed-in player's bearer token on the requests that need one, a time-out on every request. It counts the
/// calls on their way, so a test stepping frames can wait until the backend has answered.
/// </summary>
public sealed class BackendConnection : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient _http;
    private readonly object _gate = new();
    private int _inFlight;
    private volatile string? _token;

    /// <param name="baseUrl">http://127.0.0.1:PORT/SECRET, without a trailing "/".</param>
    public BackendConnection(string baseUrl, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        BaseUrl = baseUrl.TrimEnd('/');
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = timeout ?? DefaultTimeout;
    }

    public string BaseUrl { get; }

    /// <summary>The signed-in player's bearer token, none when nobody is.</summary>
    public string? Token
    {
        get => _token;
        set => _token = value;
    }

    /// <summary>Calls begun through <see cref="Track{T}"/> whose tasks have not ended.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Waits until no call is on its way, at most that long; false when some still are.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_inFlight > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _inFlight == 0;
            }
        }
        return true;
    }

    /// <summary>
    /// One call of a service over this connection, counted until its task has ended; the task ends before the count
    /// drops, so whoever awaits it has its continuation queued by then.
    /// </summary>
    public Task<T> Track<T>(Func<Task<T>> call)
    {
        lock (_gate) _inFlight++;
        var result = new TaskCompletionSource<T>();
        Task<T> work;
        try { work = call(); }
        catch (Exception ex) { work = Task.FromException<T>(ex); }
        work.ContinueWith(done =>
        {
            if (done.IsCompletedSuccessfully) result.SetResult(done.Result);
            else if (done.IsCanceled) result.SetCanceled();
            else result.SetException(done.Exception!.InnerExceptions);
            lock (_gate)
            {
                _inFlight--;
                Monitor.PulseAll(_gate);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return result.Task;
    }

    public Task Track(Func<Task> call) => Track(async () =>
    {
        await call().ConfigureAwait(false);
        return true;
    });

    /// <summary>Sends JSON text (none for no body) and reads the JSON reply; none for an empty one.</summary>
    /// <exception cref="BackendException">The backend refused, or could not be reached in time.</exception>
    public async Task<JObject?> SendAsync(HttpMethod method, string path, string? json, bool signedIn)
    {
        var text = await SendTextAsync(method, path, json, signedIn).ConfigureAwait(false);
        return text.Length == 0 ? null : Parse(text);
    }

    public Task<JObject?> SendAsync(HttpMethod method, string path, JObject? body, bool signedIn) =>
        SendAsync(method, path, body?.ToString(Formatting.None), signedIn);

    private async Task<string> SendTextAsync(HttpMethod method, string path, string? json, bool signedIn)
    {
        using var request = new HttpRequestMessage(method, BaseUrl + path);
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (signedIn)
        {
            if (Token is not { } token) throw new BackendException(401, "unauthenticated", AuthError.NotSignedIn, "nobody is signed in");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        HttpResponseMessage reply;
        try { reply = await _http.SendAsync(request).ConfigureAwait(false); }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            var why = ex is HttpRequestException ? ex.Message : $"no answer within {_http.Timeout.TotalSeconds:0} s";
            throw new BackendException(0, "unavailable", AuthError.NetworkRequestFailed, $"the game's backend cannot be reached: {why}", ex);
        }
        using (reply)
        {
            var text = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (reply.IsSuccessStatusCode) return text;
            throw Refusal((int)reply.StatusCode, text);
        }
    }

    private static BackendException Refusal(int status, string text)
    {
        JObject? error = null;
        try { error = Parse(text)["error"] as JObject; }
        catch (JsonException) { }
        return new BackendException(status, (string?)error?["reason"] ?? "failed", (int?)error?["code"] ?? 0,
            (string?)error?["message"] ?? $"the game's backend answered {status}");
    }

    /// <summary>Reads a reply as JSON; dates stay texts and numbers keep their kind, as documents need.</summary>
    public static JObject Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
        return JObject.Load(reader);
    }

    /// <summary>One segment of a path, escaped.</summary>
    public static string Segment(string text) => Uri.EscapeDataString(text);

    public void Dispose() => _http.Dispose();
}

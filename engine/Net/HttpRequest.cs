using System.Text;

namespace tevro.engine;

/// <summary>
/// One HTTP request over HttpClient. It is sent once; the transfer runs off the main thread and its
/// outcome is delivered on the main thread in a later frame, when the send operation completes.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    // The transport's own limit stays HttpClient's default; Timeout adds a shorter one on the engine clock.
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient());
    private static int _transfers;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _cancel = new();
    private HttpRequestOperation? _operation;
    private MainThreadQueue? _queue;
    private DelayedCall? _timer;
    private bool _finished;
    private Task? _transfer;

    public HttpRequest(string url, string method = "GET")
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method ?? throw new ArgumentNullException(nameof(method));
    }

    public static HttpRequest Get(string url) => new(url, "GET");

    public static HttpRequest Post(string url, HttpContent? content) => new(url, "POST") { Content = content };

    public string Url { get; }
    public string Method { get; }
    public HttpContent? Content { get; set; }

    /// <summary>Seconds of real engine time before the request is given up; 0 leaves it to the transport.</summary>
    public int Timeout { get; set; }

    /// <summary>Largest body accepted, in bytes; a longer one ends the request as a data processing error. 0 accepts any.</summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>What sends the request; none uses one client shared by the process.</summary>
    public HttpMessageInvoker? Transport { get; set; }

    public HttpRequestResult Result { get; private set; } = HttpRequestResult.InProgress;
    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }
    /// <summary>The transport's error text, none on success.</summary>
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public string Text => Encoding.UTF8.GetString(Data);
    public bool IsDone => _operation?.IsDone ?? false;

    /// <summary>
    /// Completes, off the main thread, once the transfer has ended (answered, failed or aborted), before its outcome
    /// is delivered; what waits on it at a quit, when no frame will deliver the outcome, needs no main thread.
    /// </summary>
    public Task Transferred => _transfer ?? Task.CompletedTask;

    public void SetRequestHeader(string name, string value) => _headers.Add(new(name, value));

    /// <summary>Starts the transfer; call on the main thread of a running game.</summary>
    public HttpRequestOperation SendWebRequest()
    {
        if (_operation is not null) throw new InvalidOperationException("HttpRequest: a request is sent only once");
        var game = Game.Current ?? throw new InvalidOperationException("HttpRequest: no game is running");
        _queue = game.MainThread;
        _operation = new HttpRequestOperation(this);
        if (Timeout > 0) _timer = game.Scheduler.After(Timeout, () => Abort("Request timeout"), owner: null, realTime: true);
        var transfers = HttpTransfers.Of(game);
        _transfer = TransferAsync(Transport ?? SharedClient.Value, transfers, transfers.Begin(), _cancel.Token);
        return _operation;
    }

    /// <summary>Ends a request in flight as a connection error; its operation completes at once on the main thread.</summary>
    public void Abort() => Abort("Request aborted");

    private void Abort(string reason)
    {
        if (_operation is null || _finished) return;
        _cancel.Cancel();
        var outcome = new Outcome(HttpRequestResult.ConnectionError, 0, reason, Array.Empty<byte>());
        if (_queue!.IsMainThread) Finish(outcome);
        else _queue.Post(() => Finish(outcome));
    }

    public void Dispose() => Abort();

    /// <summary>
    /// Waits, up to <paramref name="limit"/>, until no transfer of the process is running; true when none is.
    /// A program about to exit gives the posts it has just begun (a quit's report) this long to be delivered.
    /// </summary>
    public static bool WaitForTransfers(TimeSpan limit)
    {
        var spin = new SpinWait();
        var until = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        while (Volatile.Read(ref _transfers) > 0)
        {
            if (Environment.TickCount64 >= until) return false;
            spin.SpinOnce(sleep1Threshold: 10);
        }
        return true;
    }

    private async Task TransferAsync(HttpMessageInvoker transport, HttpTransfers transfers, long ticket, CancellationToken token)
    {
        Interlocked.Increment(ref _transfers);
        Outcome? outcome = null;
        try { outcome = await TransferCountedAsync(transport, token).ConfigureAwait(false); }
        finally
        {
            // An abort has delivered its outcome already; the transfer still counts until it has ended.
            transfers.End(ticket, outcome is { } done ? () => _queue!.Post(() => Finish(done)) : static () => { });
            Interlocked.Decrement(ref _transfers);
        }
    }

    private async Task<Outcome?> TransferCountedAsync(HttpMessageInvoker transport, CancellationToken token)
    {
        Outcome outcome;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), Url) { Content = Content };
            foreach (var (name, value) in _headers)
                if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
            // With a size limit the body is streamed, so an oversized one is never held whole.
            using var response = MaxResponseBytes > 0 && transport is HttpClient client
                ? await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false)
                : await transport.SendAsync(message, token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            var error = code >= 400 ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}" : null;
            try
            {
                var data = MaxResponseBytes > 0
                    ? await ReadLimited(response.Content, MaxResponseBytes, token).ConfigureAwait(false)
                    : await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                outcome = new Outcome(code >= 400 ? HttpRequestResult.ProtocolError : HttpRequestResult.Success, code, error, data);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                outcome = new Outcome(code >= 400 ? HttpRequestResult.ProtocolError : HttpRequestResult.DataProcessingError, code, error ?? ex.Message, Array.Empty<byte>());
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return null; // the abort has already delivered its outcome
        }
        catch (Exception ex)
        {
            // Anything the transport throws (bad address, refused connection, a failing handler) is no answer.
            outcome = new Outcome(HttpRequestResult.ConnectionError, 0, ex.Message, Array.Empty<byte>());
        }
        return outcome;
    }

    private static async Task<byte[]> ReadLimited(HttpContent content, long limit, CancellationToken token)
    {
        if (content.Headers.ContentLength > limit) throw new InvalidDataException($"response body of {content.Headers.ContentLength} bytes is over the limit of {limit}");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) throw new InvalidDataException($"response body is over the limit of {limit} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Finish(Outcome outcome)
    {
        if (_finished) return;
        _finished = true;
        _timer?.Cancel();
        (Result, ResponseCode, Error, Data) = (outcome.Result, outcome.Code, outcome.Error, outcome.Data);
        _operation!.Finish();
    }

    private readonly record struct Outcome(HttpRequestResult Result, long Code, string? Error, byte[] Data);
}

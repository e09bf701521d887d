using tevro.engine;

namespace tevro;

/// <summary>
/// Keeps one answer to whether the internet can be reached and announces each change. After every
/// frame's updates it reads the platform's reachability flag every <see cref="checkReachableInterval"/>
/// seconds and probes a web page every <see cref="pingInterval"/> seconds, both in game time, so a
/// time scale of 0 stops them; <see cref="CheckInternet"/> probes on demand. One probe at a time.
/// </summary>
public sealed class InternetConnectionWatcher : SingletonComponent<InternetConnectionWatcher>
{
    public const string DefaultProbeUrl = "https://example.com/";

    public float pingInterval = 5f;
    public float checkReachableInterval = 2f;
    private float checkByPingTime;
    private float internetReachableCheckingTime;
    private Task<bool>? _probe;
    private HttpRequest? _probeRequest;
    private bool _ended;

    public static event Action? OnNoConnection
    {
        add => Listeners.NoConnection += value;
        remove => Listeners.NoConnection -= value;
    }

    public static event Action? OnHaveConnection
    {
        add => Listeners.HaveConnection += value;
        remove => Listeners.HaveConnection -= value;
    }

    // Listeners belong to one game.
    private sealed class Events
    {
        public Action? NoConnection;
        public Action? HaveConnection;
    }

    private static Events Listeners => GameServices.Current.GetOrAdd(static _ => new Events());

    /// <summary>The page probed; any highly available HTTPS address serves.</summary>
    public static string ProbeUrl { get; set; } = DefaultProbeUrl;

    /// <summary>Seconds of real time a probe may take before it counts as offline.</summary>
    public static int ProbeTimeout { get; set; } = 10;

    /// <summary>What sends the probe; none uses the engine's shared HTTP client.</summary>
    public static HttpMessageInvoker? ProbeTransport { get; set; }

    /// <summary>Where the cheap reachability flag is read from.</summary>
    public static Func<bool> ReachabilitySource { get; set; } = () => Application.InternetReachable;

    public bool HaveInternet { get; private set; } = true;

    /// <summary>The platform's reachability flag now: is any network up.</summary>
    public bool InternetReachable => ReachabilitySource();

    /// <summary>Probes now on the watcher (made on first use) and yields the verdict; joins a probe already in flight.</summary>
    public static Task<bool> CheckInternet() => Ins is { } watcher ? watcher.Probe() : Task.FromResult(false);

    protected override void Awake()
    {
        base.Awake();
        AdoptForWholeRun();
        checkByPingTime = internetReachableCheckingTime = Time.GameTime;
    }

    protected override void LateUpdate()
    {
        var now = Time.GameTime;
        var goOn = true;
        if (now >= internetReachableCheckingTime)
        {
            internetReachableCheckingTime = now + checkReachableInterval;
            goOn = InternetReachable;
            Apply(goOn);
        }
        if (goOn && now >= checkByPingTime)
        {
            if (_probe is null) _ = Probe();
            else checkByPingTime = now + pingInterval;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _ended = true;
        _probeRequest?.Abort();
    }

    private Task<bool> Probe()
    {
        if (_probe is not null) return _probe;
        checkByPingTime = Time.GameTime + pingInterval;
        var probe = RunProbe();
        if (!probe.IsCompleted) _probe = probe;
        return probe;
    }

    private async Task<bool> RunProbe()
    {
        bool online;
        try
        {
            using var request = HttpRequest.Get(ProbeUrl);
            request.Transport = ProbeTransport;
            request.Timeout = ProbeTimeout;
            _probeRequest = request;
            await request.SendWebRequest();
            // A server that says "too many requests" is there all the same.
            online = request.Result == HttpRequestResult.Success || request.ResponseCode == 429;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            online = false;
        }
        finally
        {
            _probe = null;
            _probeRequest = null;
        }
        // A probe cut short by the watcher's own end is no verdict: nobody is told of a lost connection.
        if (!_ended) Apply(online);
        return online;
    }

    private void Apply(bool online)
    {
        if (online == HaveInternet) return;
        HaveInternet = online;
        try
        {
            if (online) Listeners.HaveConnection?.Invoke();
            else Listeners.NoConnection?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "InternetConnectionWatcher: a connection handler failed");
        }
    }
}

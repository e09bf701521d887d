namespace tevro.engine;

/// <summary>The frame clock of one game: deltas, scaled and unscaled totals, the frame count.</summary>
public sealed class FrameTime
{
    internal static readonly FrameTime Idle = new(new SystemClock());

    private readonly IClock _clock;
    private readonly double _start;
    private double _lastReal;
    private double _timeScale = 1;
    private double _maxDelta = 1.0 / 3.0;

    public FrameTime(IClock clock)
    {
        _clock = clock;
        _start = clock.RealSeconds;
        _lastReal = _start;
    }

    public IClock Clock => _clock;
    /// <summary>Longest delta a single frame may report, so a stall does not teleport the game.</summary>
    public double MaxDeltaTime
    {
        get => _maxDelta;
        set
        {
            // NaN would poison every total from then on.
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "the longest delta must be more than 0");
            _maxDelta = value;
        }
    }
    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public double RealTime => _clock.RealSeconds - _start;
    public DateTime UtcNow => _clock.UtcNow;

    public double TimeScale
    {
        get => _timeScale;
        set
        {
            if (double.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame()
    {
        var now = _clock.RealSeconds;
        var raw = Math.Min(Math.Max(0, now - _lastReal), MaxDeltaTime);
        _lastReal = now;
        UnscaledDeltaTime = raw;
        DeltaTime = raw * _timeScale;
        UnscaledTime += raw;
        ScaledTime += DeltaTime;
        FrameCount++;
    }
}

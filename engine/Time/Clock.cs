namespace tevro.engine;

/// <summary>Where the engine reads real time and the wall clock from.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock was made.</summary>
    double RealSeconds { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double RealSeconds => _watch.Elapsed.TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told; tests and headless runs step it.</summary>
public sealed class FakeClock : IClock
{
    private double _real;
    private DateTime _utc;

    public FakeClock(DateTime? utcStart = null) =>
        _utc = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Utc);

    public double RealSeconds => _real;
    public DateTime UtcNow => _utc;

    public void Advance(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "time cannot go back");
        _real += seconds;
        _utc = _utc.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Moves the wall clock alone, as a user changing the device time would.</summary>
    public void SetUtc(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

using tevro.engine;

namespace tevro;

/// <summary>
/// Raises <see cref="onTick"/> every <see cref="interval"/> seconds of real time, at most once a frame
/// and without making up missed ticks; each next tick counts from the end of the last one. The first
/// tick comes in the first frame after the component wakes.
/// </summary>
public class TickInterval : Component
{
    public delegate void TickEvent();

    public float interval = 1f;
    public float NextTickTime;
    public float LastTickTime;
    public TickEvent onTick = () => { };

    public bool Paused { get; private set; }
    public float PausedTime { get; private set; }

    /// <summary>Real seconds since the last tick or restart; inside a tick handler, since the previous one.</summary>
    public float TimeEslaped => Time.RealTime - LastTickTime;

    protected override void Awake() => NextTickTime = LastTickTime = Time.RealTime;

    protected override void Update()
    {
        if (NextTickTime > Time.RealTime) return;
        onTick?.Invoke();
        // Read after the handler: a slow handler pushes the next tick back. A throwing one leaves it due.
        LastTickTime = Time.RealTime;
        NextTickTime = Time.RealTime + interval;
    }

    public void Pause()
    {
        if (Paused) return;
        Enabled = false;
        Paused = true;
        PausedTime = Time.RealTime;
    }

    /// <summary>Carries on with as much time left before the next tick as there was at the pause.</summary>
    public void Resume()
    {
        if (!Paused) return;
        Enabled = true;
        Paused = false;
        NextTickTime += Time.RealTime - PausedTime;
    }

    /// <summary>Enables the timer and starts a full interval now; it leaves <see cref="Paused"/> as it is.</summary>
    public void Restart()
    {
        Enabled = true;
        LastTickTime = Time.RealTime;
        NextTickTime = Time.RealTime + interval;
    }
}

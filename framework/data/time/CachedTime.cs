using tevro.engine;

namespace tevro;

/// <summary>A deadline taken from the server, good for 5 s after it was stored.</summary>
public class CachedTime
{
    private const double FreshSeconds = 5;

    public DateTime lastCached;
    public DateTime time;

    public CachedTime() { }

    public CachedTime(DateTime time) => SetTime(time);

    public void SetTime(DateTime t)
    {
        time = t;
        lastCached = Time.LocalNow;
    }

    /// <summary>The cached deadline; true while it is fresh.</summary>
    public bool TryGet(out DateTime value)
    {
        value = time;
        return lastCached.AddSeconds(FreshSeconds) > Time.LocalNow;
    }
}

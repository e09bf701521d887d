namespace tevro.engine;

/// <summary>The one shared random stream of the process; seedable so runs can be replayed.</summary>
public static class GameRandom
{
    private static Random _random = new();
    // A Lock, not a monitor: particles and heads draw from the stream thousands of times a frame.
    private static readonly Lock Gate = new();

    public static void Seed(int seed) { lock (Gate) _random = new Random(seed); }

    /// <summary>An integer in [min, max); answers min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        lock (Gate) return _random.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        double unit;
        // 2^24 + 1 steps so that both ends can be drawn.
        lock (Gate) unit = _random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * unit);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A double in [0, 1) for code that needs full precision.</summary>
    public static double NextDouble() { lock (Gate) return _random.NextDouble(); }

    public static void NextBytes(Span<byte> buffer) { lock (Gate) _random.NextBytes(buffer); }
}

namespace tevro.engine;

/// <summary>Frame time of the current game. Scaled values follow <see cref="TimeScale"/>; real time never does.</summary>
public static class Time
{
    private static FrameTime T => Game.Current?.Time ?? FrameTime.Idle;

    public static float DeltaTime => (float)T.DeltaTime;
    public static float UnscaledDeltaTime => (float)T.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the game started.</summary>
    public static float GameTime => (float)T.ScaledTime;
    public static float UnscaledTime => (float)T.UnscaledTime;
    /// <summary>Real seconds since start-up, read from the clock at this moment.</summary>
    public static float RealTime => (float)T.RealTime;
    public static double RealTimeDouble => T.RealTime;
    public static int FrameCount => T.FrameCount;
    public static float TimeScale { get => (float)T.TimeScale; set => T.TimeScale = value; }
    public static DateTime UtcNow => T.UtcNow;
    public static DateTime LocalNow => T.UtcNow.ToLocalTime();
}

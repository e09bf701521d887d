namespace tevro.engine;

/// <summary>How widely the work done ahead while the program starts is spread over the cores.</summary>
internal static class StartupWork
{
    // While a collection runs, every thread that wants to allocate spins on the collector's lock: a dozen workers
    // spinning beside it made the start's collection several times slower. Two workers finish in time.
    public static readonly ParallelOptions Options = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 2) };
}

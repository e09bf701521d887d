using tevro.engine;

namespace tevro.tests.core;

/// <summary>Counts how many values of the shared random stream an operation takes.</summary>
internal static class RandomDraws
{
    private const int Seed = 9001;

    /// <summary>The number of small-range draws the operation made (each takes one value of the stream).</summary>
    public static int Count(Action operation)
    {
        GameRandom.Seed(Seed);
        operation();
        var after = GameRandom.Range(0, int.MaxValue);
        for (var skipped = 0; skipped < 64; skipped++)
        {
            GameRandom.Seed(Seed);
            for (var i = 0; i < skipped; i++) GameRandom.Range(0, 2);
            if (GameRandom.Range(0, int.MaxValue) == after) return skipped;
        }
        throw new InvalidOperationException("more than 63 draws, or draws of another kind");
    }
}

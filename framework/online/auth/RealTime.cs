using tevro.engine;

namespace tevro;

/// <summary>Waits in the game's real (unscaled) time: delayed calls of the running game, so a test's stepped clock moves them.</summary>
internal static class RealTime
{
    public static Task Delay(double seconds)
    {
        var done = new TaskCompletionSource();
        if (Game.Current is not { } game) done.SetResult();
        else game.Scheduler.After(seconds, done.SetResult, realTime: true);
        return done.Task;
    }

    /// <summary>The task's result, or the fallback when it has not ended within that many seconds.</summary>
    public static async Task<T> Within<T>(Task<T> task, double seconds, T fallback)
    {
        var ended = await Task.WhenAny(task, Delay(seconds));
        return ended == task ? await task : fallback;
    }
}

namespace tevro.engine;

/// <summary>What a routine can yield. Yielding null waits one frame; a nested enumerator runs to its end first.</summary>
public static class Wait
{
    public static readonly object Frame = new WaitFrame();
    public static readonly object EndOfFrame = new WaitEndOfFrame();
    public static object Seconds(float seconds) => new WaitSeconds(seconds, real: false);
    public static object RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);
    public static object Until(Func<bool> condition) => new WaitCondition(condition, until: true);
    public static object While(Func<bool> condition) => new WaitCondition(condition, until: false);
}

internal sealed class WaitFrame;
internal sealed class WaitEndOfFrame;
internal sealed record WaitSeconds(float Seconds, bool real);
internal sealed record WaitCondition(Func<bool> Condition, bool until);

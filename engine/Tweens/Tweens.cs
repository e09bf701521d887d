using System.Numerics;

namespace tevro.engine;

/// <summary>Makes tweens in the running game, and kills them by target.</summary>
public static class Tweens
{
    /// <summary>The ease of a new tween unless it sets its own.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    private static TweenRunner Runner => TweenRunner.For(Game.Current);

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Runner.Add(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, MathF.Round));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Runner.Add(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t,
            static v => new Vector2(MathF.Round(v.X), MathF.Round(v.Y))));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Runner.Add(new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t,
            static v => new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z))));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Runner.Add(new ValueTween<Color>(getter, setter, end, duration, Color.Lerp, null));

    /// <summary>Along a Catmull-Rom curve from the current value through the waypoints.</summary>
    public static PathTween Path(Func<Vector2> getter, Action<Vector2> setter, IReadOnlyList<Vector2> waypoints, float duration, int resolution = 10) =>
        Runner.Add(new PathTween(getter, setter, waypoints, duration, resolution));

    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>Calls the action once after the given seconds.</summary>
    public static IntervalTween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = Runner.Add(new IntervalTween(seconds));
        t.SetUnscaled(unscaled).OnComplete(action);
        return t;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(t => Equals(t.Target, target), complete);

    public static int KillAll(bool complete = false) => Runner.Kill(static _ => true, complete);

    public static bool IsTweening(object target) => Runner.Any(t => Equals(t.Target, target));

    /// <summary>Tweens that are playing or waiting, sequences counted once.</summary>
    public static int ActiveCount => Runner.ActiveCount;
}

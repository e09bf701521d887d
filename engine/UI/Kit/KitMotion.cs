namespace tevro.engine;

/// <summary>The show and hide animations of the kit: one value from 0 to 1 on real time, or at once.</summary>
internal static class KitMotion
{
    /// <summary>Moves the value from <paramref name="from"/> to <paramref name="to"/>; returns the tween, or none when it finished at once.</summary>
    public static Tween? Play(UIKit? kit, object target, float from, float to, float seconds, Ease ease, bool instant, Action<float> apply, Action done)
    {
        if (instant || kit?.InstantAnimations == true || seconds <= 0)
        {
            apply(to);
            done();
            return null;
        }
        var t = from;
        apply(from);
        return Tweens.To(() => t, v => { t = v; apply(v); }, to, seconds)
            .SetEase(ease).SetUnscaled().SetTarget(target).OnComplete(done);
    }
}

namespace tevro.engine;

/// <summary>A tween that changes nothing: a wait, or a delayed call through its completion.</summary>
public sealed class IntervalTween : Tween
{
    internal IntervalTween(float duration) : base(duration) { }

    protected override void Begin() { }
    protected override void Apply(float eased) { }
}

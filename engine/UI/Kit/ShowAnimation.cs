using System.Numerics;

namespace tevro.engine;

/// <summary>
/// An entrance played on demand: its object grows from <see cref="fromScale"/> of its own scale back to it while it
/// fades in, over <see cref="seconds"/> of real time after <see cref="delay"/>. <see cref="Restart"/> plays it from
/// its start (a running one starts over); a disabled object ends it at its final look, so a recycled row is never
/// left half grown.
/// </summary>
public sealed class ShowAnimation : Component
{
    public float fromScale = 0.85f;
    public float seconds = 0.35f;
    public float delay;

    private Tween? _tween;
    private Vector2? _restScale;

    public bool IsPlaying => _tween is { IsActive: true };

    public void Restart()
    {
        _tween?.Kill();
        var rest = _restScale ??= Transform.LocalScale;
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        var t = 0f;
        void Apply(float v)
        {
            t = v;
            group.Alpha = v;
            Transform.LocalScale = rest * (fromScale + (1 - fromScale) * v);
        }
        Apply(0);
        _tween = Tweens.To(() => t, Apply, 1f, seconds).SetDelay(delay).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(this);
    }

    protected override void OnDisable()
    {
        _tween?.Kill(complete: true);
        _tween = null;
    }
}

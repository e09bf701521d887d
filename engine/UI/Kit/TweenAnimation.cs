using System.Numerics;

namespace tevro.engine;

/// <summary>
/// A short scripted animation that plays each time its object is enabled: it waits <see cref="hold"/> seconds,
/// then drifts up by <see cref="rise"/> and fades out over <see cref="fade"/> seconds, on real time. With
/// <see cref="raiseComplete"/> on, <see cref="OnComplete"/> is raised at its end.
/// </summary>
public sealed class TweenAnimation : Component
{
    public float hold = 1.6f;
    public float fade = 0.5f;
    public float rise = 24;
    public bool raiseComplete;

    private Tween? _tween;

    public UIEvent OnComplete { get; private set; } = new();

    protected override void OnEnable()
    {
        var rect = SceneObject.UseTransform<RectLayout>();
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Alpha = 1;
        var start = rect.AnchoredPosition;
        var t = 0f;
        _tween = Tweens.To(() => t, v =>
            {
                t = v;
                group.Alpha = 1 - v;
                rect.AnchoredPosition = start + new Vector2(0, rise * v);
            }, 1f, fade)
            .SetDelay(hold).SetEase(Ease.InSine).SetUnscaled().SetTarget(this)
            .OnComplete(() => { if (raiseComplete) OnComplete.Invoke(); });
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }
}

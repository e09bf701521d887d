namespace tevro.engine;

/// <summary>Which end of an indicator a target follows.</summary>
public enum ProgressSide { Progress, InverseProgress }

/// <summary>
/// A value from 0 to 1 that its targets show; every change calls <see cref="ProgressTarget.UpdateTarget"/>
/// of each target. <see cref="AnimateTo"/> moves the value there over real time.
/// </summary>
public sealed class ProgressIndicator : Component
{
    private float _value;
    private Tween? _motion;

    public List<ProgressTarget> targets = new();

    public float Value
    {
        get => _value;
        set
        {
            _motion?.Kill();
            _motion = null;
            SetValue(value);
        }
    }

    public float Progress => _value;
    public float InverseProgress => 1 - _value;

    public ProgressIndicator AddTarget(ProgressTarget target)
    {
        if (!targets.Contains(target)) targets.Add(target);
        target.UpdateTarget(this);
        return this;
    }

    public void AnimateTo(float value, float seconds)
    {
        _motion?.Kill();
        var end = Clamp(value);
        _motion = Tweens.To(() => _value, SetValue, end, seconds).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(this);
    }

    private void SetValue(float value)
    {
        _value = Clamp(value);
        foreach (var t in targets)
            if (t is { IsAlive: true }) t.UpdateTarget(this);
    }

    private static float Clamp(float v) => Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f);

    protected override void OnDestroy() => _motion?.Kill();
}

/// <summary>Something that shows an indicator's value; the indicator calls it on every change.</summary>
public abstract class ProgressTarget : Component
{
    public ProgressSide side = ProgressSide.Progress;

    public float Amount(ProgressIndicator indicator) => side == ProgressSide.InverseProgress ? indicator.InverseProgress : indicator.Progress;

    public virtual void UpdateTarget(ProgressIndicator indicator) { }
}

/// <summary>Shows the value as the fill amount of a filled image.</summary>
public sealed class ProgressTargetImage : ProgressTarget
{
    public Image? image;

    public override void UpdateTarget(ProgressIndicator indicator)
    {
        if (image is { IsAlive: true } i) i.FillAmount = Amount(indicator);
    }
}

/// <summary>Shows the value as the width of its rectangle across its parent: a stretched bar whose right edge follows it.</summary>
public sealed class ProgressTargetRect : ProgressTarget
{
    public override void UpdateTarget(ProgressIndicator indicator)
    {
        var rect = SceneObject.UseTransform<RectLayout>();
        rect.AnchorMax = new System.Numerics.Vector2(Amount(indicator), rect.AnchorMax.Y);
    }
}

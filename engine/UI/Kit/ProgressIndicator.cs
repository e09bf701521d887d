namespace tevro.engine;

/// <summary>Which end of an indicator a target follows.</summary>
public enum ProgressSide { Progress, InverseProgress }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 and 1 unless set) that its targets show as
/// its share of that range; every change calls <see cref="ProgressTarget.UpdateTarget"/> of each target.
/// <see cref="AnimateTo"/> moves the value there over real time, over <see cref="duration"/> unless told.
/// </summary>
public sealed class ProgressIndicator : Component
{
    private float _value;
    private float _min;
    private float _max = 1;
    private Tween? _motion;

    public List<ProgressTarget> targets = new();
    /// <summary>Seconds a new value takes in <see cref="AnimateTo(float)"/>.</summary>
    public float duration = 0.3f;

    public float Value
    {
        get => _value;
        set
        {
            Stop();
            SetValue(value);
        }
    }

    /// <summary>The lower end of the range; the value is kept inside it.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = float.IsNaN(value) ? 0 : value;
            SetValue(_value);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = float.IsNaN(value) ? 0 : value;
            SetValue(_value);
        }
    }

    /// <summary>The value's share of the range, from 0 to 1; a range of no length is full once the value reaches it.</summary>
    public float Progress => _max > _min ? (_value - _min) / (_max - _min) : _value >= _max ? 1 : 0;
    public float InverseProgress => 1 - Progress;

    public ProgressIndicator AddTarget(ProgressTarget target)
    {
        if (!targets.Contains(target)) targets.Add(target);
        target.UpdateTarget(this);
        return this;
    }

    public void AnimateTo(float value) => AnimateTo(value, duration);

    public void AnimateTo(float value, float seconds)
    {
        Stop();
        if (!(seconds > 0))
        {
            SetValue(value);
            return;
        }
        var end = Clamp(value);
        _motion = Tweens.To(() => _value, SetValue, end, seconds).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(this);
    }

    private void Stop()
    {
        _motion?.Kill();
        _motion = null;
    }

    private void SetValue(float value)
    {
        _value = Clamp(value);
        foreach (var t in targets)
            if (t is { IsAlive: true }) t.UpdateTarget(this);
    }

    // A range turned upside down while its ends are set one after the other keeps the value as it is.
    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        return _min <= _max ? Math.Clamp(v, _min, _max) : v;
    }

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

using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// A countdown label driven by the <see cref="TickInterval"/> on its object (real time, so a paused game keeps
/// counting). The label reaches its zero text on one tick and <see cref="OnEndCountdown"/> follows on the next.
/// </summary>
public class UICountDownTime : Component
{
    public Label? timeText;
    public bool counting;
    public float seconds;
    public Action OnEndCountdown = static () => { };
    private TickInterval? _tickInterval;

    public float Seconds => seconds;
    public TickInterval TickInterval => _tickInterval ??= GetComponent<TickInterval>() ?? AddComponent<TickInterval>();

    protected override void OnEnable() => TickInterval.onTick += OnTick;

    protected override void OnDisable()
    {
        if (_tickInterval is not null) _tickInterval.onTick = (_tickInterval.onTick - OnTick) ?? NoTick;
    }

    private static void NoTick() { }

    public void StartWithDuration(float seconds)
    {
        if (!(seconds > 0)) return;
        counting = true;
        this.seconds = seconds;
        Show(seconds);
        TickInterval.Restart();
    }

    private void OnTick()
    {
        if (seconds > 0)
        {
            seconds = Math.Max(0, seconds - TickInterval.TimeEslaped);
            Show(seconds);
        }
        else if (counting)
        {
            counting = false;
            Show(0);
            OnEndCountdown?.Invoke();
        }
    }

    private void Show(float s)
    {
        if (timeText is not null) timeText.Text = ToTimeFormat(s);
    }

    /// <summary>The whole seconds nearest to <paramref name="seconds"/> (halves to the even one) as a duration text.</summary>
    public virtual string ToTimeFormat(float seconds) => Helper.ToHourFormat(Math.Round(seconds, MidpointRounding.ToEven));
}

/// <summary>A "progress / required" label with its bar.</summary>
public class UIProgress : Component
{
    public Label? progressText;
    public UIProgressBar? progressBar;

    public void SetText(string text)
    {
        if (progressText is not null) progressText.Text = text;
    }

    /// <summary>A requirement of 0 or less counts as met by any progress above 0.</summary>
    public void SetProgress(long progress, long require, float duration)
    {
        SetText(string.Format(CultureInfo.InvariantCulture, "{0} / {1}", progress, require));
        if (progressBar is null) return;
        var percent = require > 0 ? (float)progress / require : progress > 0 ? 1 : 0;
        progressBar.SetPercent(percent, duration, 0, null);
    }
}

/// <summary>A filled image with a percent label; an inverse bar fills from the other end, and an empty one stays empty.</summary>
public class UIProgressBar : Component
{
    public Image? image;
    public Label? progressText;
    public float percent = 0.5f;
    public bool inverse;
    private Tween? _motion;

    public void SetText(string text)
    {
        if (progressText is not null) progressText.Text = text;
    }

    public void SetPercent(float percent)
    {
        Stop();
        this.percent = Clamp(percent);
        Fill(this.percent);
        SetText(PercentText(percent));
    }

    public void SetPercent(float percent, float animDuration, float delay, Action? onComplete)
    {
        Stop();
        var from = this.percent;
        this.percent = Clamp(percent);
        var value = from;
        void Step(float v)
        {
            value = v;
            Fill(v);
            SetText(PercentText(v));
        }
        if (!(animDuration > 0) && !(delay > 0))
        {
            Step(this.percent);
            onComplete?.Invoke();
            return;
        }
        _motion = Tweens.To(() => value, Step, this.percent, Math.Max(0, animDuration)).SetDelay(Math.Max(0, delay)).SetTarget(this);
        if (onComplete is not null) _motion.OnComplete(onComplete);
    }

    /// <summary>The fill amount shown for a value.</summary>
    public float FillFor(float value) => inverse && value > 0 ? 1 - value : value;

    private void Fill(float value)
    {
        if (image is not null) image.FillAmount = FillFor(value);
    }

    private void Stop()
    {
        _motion?.Kill();
        _motion = null;
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    private static string PercentText(float p) => float.IsNaN(p) ? "0%" : (p * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    protected override void OnDestroy() => Stop();
}

/// <summary>
/// A progress target that stretches an image to the indicator's value and, below its minimum length, shrinks its
/// thickness too, so rounded ends keep their shape.
/// </summary>
public class OptimizedProgressTargetImage : ProgressTarget
{
    public Image? slideImage;
    public float width;
    public float maxLength;
    public float minLength;
    public ProgressSide TargetProgress = ProgressSide.Progress;
    public bool initialized;
    public float minThreshold;
    public float ratioMinify;

    public void Init()
    {
        minThreshold = maxLength > 0 ? minLength / maxLength : 0;
        ratioMinify = width > 0 ? minLength / width : 1;
        initialized = true;
    }

    protected override void Start()
    {
        if (!initialized) Init();
    }

    public override void UpdateTarget(ProgressIndicator indicator)
    {
        base.UpdateTarget(indicator);
        if (slideImage is null) return;
        if (!initialized) Init();
        var a = TargetProgress == ProgressSide.InverseProgress ? indicator.InverseProgress : indicator.Progress;
        var length = a * maxLength;
        var thickness = a >= minThreshold || ratioMinify <= 0 ? width : length / ratioMinify;
        slideImage.Rect.SizeDelta = new Vector2(length, thickness);
    }
}

namespace tevro.engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A change over time, advanced once a frame in the tweens phase by the scaled frame time, or the unscaled
/// one when <see cref="Unscaled"/>. After its delay the tween begins (start values are read then), plays
/// <see cref="Loops"/> times (-1: for ever) and completes, calling its completion callback once. A tween whose
/// target object is destroyed is dropped without completing.
/// </summary>
public abstract class Tween
{
    // Kept in double with a small tolerance, so that N frames of 1/60 s finish an N/60 s tween.
    private const double Tolerance = 1e-6;
    private double _time;
    private bool _begun;
    private bool _completeFired;
    private int _loop;
    private Action? _onStart, _onUpdate, _onComplete, _onKill;

    protected Tween(float duration) => Duration = Math.Max(0, duration);

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Tweens.DefaultEase;
    public float Overshoot { get; private set; } = Easing.DefaultOvershoot;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>Values are rounded to whole units.</summary>
    public bool Snapping { get; private set; }
    /// <summary>Runs on unscaled time, so it plays while the time scale is 0.</summary>
    public bool Unscaled { get; private set; }
    /// <summary>What the tween changes; killing by target finds it through this.</summary>
    public object? Target { get; private set; }
    /// <summary>Playing or waiting: neither killed nor finished.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>Seconds since the tween was made, its delay included.</summary>
    public float Elapsed => (float)_time;
    /// <summary>Delay plus every loop; infinite loops count once, as they do inside a sequence.</summary>
    public float FullDuration => Delay + Duration * Math.Max(1, Loops);

    internal Sequence? Parent { get; set; }

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot) { Ease = ease; Overshoot = overshoot; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; return this; }
    public Tween SetSnapping(bool snapping = true) { Snapping = snapping; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnStart(Action action) { _onStart += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnKill(Action action) { _onKill += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureBegun();
            Apply(Easing.Evaluate(Ease, EndProgress, Overshoot));
            Notify(_onUpdate);
            FireComplete();
        }
        IsActive = false;
        Notify(_onKill);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(complete: true);

    internal void Advance(double dt) => GoTo(_time + dt);

    /// <summary>Puts the tween at a time since it was made; sequences move their children back and forth with this.</summary>
    internal void GoTo(double time)
    {
        if (!IsActive) return;
        _time = Math.Max(0, time);
        if (_time < Delay - Tolerance && !_begun) return;
        EnsureBegun();
        var t = Math.Max(0, _time - Delay);
        if (Loops > 0 && t >= (double)Duration * Loops - Tolerance)
        {
            WrapTo(Loops - 1);
            Apply(Easing.Evaluate(Ease, EndProgress, Overshoot));
            Notify(_onUpdate);
            FireComplete();
            if (Parent is null) { IsActive = false; Notify(_onKill); }
            return;
        }
        _completeFired = false;
        IsComplete = false;
        var loop = Duration > 0 ? (int)(t / Duration) : 0;
        WrapTo(loop);
        var p = Duration > 0 ? (float)((t - loop * (double)Duration) / Duration) : 1;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) p = 1 - p;
        Apply(Easing.Evaluate(Ease, p, Overshoot));
        Notify(_onUpdate);
    }

    private float EndProgress => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0 : 1;

    private void WrapTo(int loop)
    {
        if (loop == _loop) return;
        var previous = _loop;
        _loop = loop;
        OnLoopChanged(previous, loop);
    }

    private void EnsureBegun()
    {
        if (_begun) return;
        _begun = true;
        Begin();
        Notify(_onStart);
    }

    private void FireComplete()
    {
        IsComplete = true;
        if (_completeFired) return;
        _completeFired = true;
        Notify(_onComplete);
    }

    private void Notify(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Tweens: a tween callback failed"); }
    }

    /// <summary>Reads the start values, once, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for an eased fraction (back and elastic eases leave [0, 1]).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Called when playing moves into another loop.</summary>
    protected virtual void OnLoopChanged(int previous, int current) { }

    internal bool TargetIsGone => Target switch
    {
        Component c => !c.IsAlive,
        Transform t => t.SceneObject is not { IsAlive: true },
        SceneObject o => !o.IsAlive,
        _ => false,
    };
}

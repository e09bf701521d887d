namespace tevro.engine;

/// <summary>
/// Tweens and callbacks on one timeline. Appended tweens follow each other, joined ones start with the
/// last appended, inserted ones start at a given time. A tween put in a sequence is played by it alone.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float start, Tween tween)> _tweens = new();
    private readonly List<(float at, Action action)> _callbacks = new();
    private float _appendAt;
    private float _lastStart;
    private float _played = -1;

    internal Sequence() : base(0) => SetEase(Ease.Linear);

    internal IEnumerable<Tween> Children => _tweens.Select(e => e.tween);

    public Sequence Append(Tween tween)
    {
        Insert(_appendAt, tween);
        _lastStart = _appendAt;
        _appendAt += tween.FullDuration;
        return this;
    }

    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent is not null) throw new InvalidOperationException("a tween can be in one sequence only");
        tween.Parent = this;
        _tweens.Add((Math.Max(0, at), tween));
        Duration = Math.Max(Duration, Math.Max(0, at) + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _appendAt += Math.Max(0, seconds);
        Duration = Math.Max(Duration, _appendAt);
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(_appendAt, action);

    public Sequence InsertCallback(float at, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _callbacks.Add((Math.Max(0, at), action));
        Duration = Math.Max(Duration, at);
        return this;
    }

    protected override void Begin() { }

    protected override void OnLoopChanged(int previous, int current)
    {
        // Finish the loop that was left, so that every child reaches its end before the timeline restarts.
        var forwardBefore = LoopType != LoopType.Yoyo || previous % 2 == 0;
        PlayTo(forwardBefore ? Duration : 0);
        // Callbacks fire only while the timeline plays forwards.
        _played = LoopType == LoopType.Yoyo && current % 2 == 1 ? float.MaxValue : -1;
    }

    protected override void Apply(float eased) => PlayTo(eased * Duration);

    private void PlayTo(float local)
    {
        foreach (var (start, tween) in _tweens)
            if (local >= start || tween.Elapsed > 0) tween.GoTo(local - start);
        foreach (var (at, action) in _callbacks)
        {
            if (at <= _played || at > local) continue;
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "Tweens: a sequence callback failed"); }
        }
        if (_played != float.MaxValue) _played = local;
    }
}

namespace tevro.engine;

/// <summary>Moves a value read and written through a getter and a setter from where it is at the start to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T>? _snap;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T>? snap)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        _snap = snap;
        EndValue = end;
        StartValue = end;
    }

    public T StartValue { get; private set; }
    public T EndValue { get; }

    protected override void Begin() => StartValue = _getter();

    protected override void Apply(float eased)
    {
        var value = _lerp(StartValue, EndValue, eased);
        _setter(Snapping && _snap is not null ? _snap(value) : value);
    }
}

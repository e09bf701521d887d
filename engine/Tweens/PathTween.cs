using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Moves a point along a Catmull-Rom curve through its start and the waypoints, at an even speed: the curve
/// is sampled <c>resolution</c> times per segment and the eased fraction is a fraction of that length.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2[] _waypoints;
    private readonly int _resolution;
    private Vector2[] _samples = Array.Empty<Vector2>();
    private float[] _lengths = Array.Empty<float>();

    internal PathTween(Func<Vector2> getter, Action<Vector2> setter, IReadOnlyList<Vector2> waypoints, float duration, int resolution)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0) throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        _waypoints = waypoints.ToArray();
        _resolution = Math.Max(1, resolution);
    }

    /// <summary>The sampled curve, start first; empty until the tween begins.</summary>
    public IReadOnlyList<Vector2> Samples => _samples;

    protected override void Begin()
    {
        var points = new Vector2[_waypoints.Length + 1];
        points[0] = _getter();
        _waypoints.CopyTo(points, 1);
        _samples = Sample(points, _resolution);
        _lengths = new float[_samples.Length];
        for (var i = 1; i < _samples.Length; i++) _lengths[i] = _lengths[i - 1] + Vector2.Distance(_samples[i - 1], _samples[i]);
    }

    protected override void Apply(float eased)
    {
        var total = _lengths[^1];
        if (total <= 0 || eased >= 1) { _setter(Snap(_samples[^1])); return; }
        var d = Math.Max(0f, eased) * total;
        var i = Array.BinarySearch(_lengths, d);
        if (i < 0) i = ~i;
        if (i == 0) { _setter(Snap(_samples[0])); return; }
        var span = _lengths[i] - _lengths[i - 1];
        var f = span > 0 ? (d - _lengths[i - 1]) / span : 1;
        _setter(Snap(Vector2.Lerp(_samples[i - 1], _samples[i], f)));
    }

    private Vector2 Snap(Vector2 v) => Snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v;

    /// <summary>Points on the curve through every given point; the end points are doubled as their own outer controls.</summary>
    public static Vector2[] Sample(IReadOnlyList<Vector2> points, int resolution)
    {
        if (points.Count == 1) return new[] { points[0] };
        var result = new Vector2[(points.Count - 1) * resolution + 1];
        var k = 0;
        for (var s = 0; s < points.Count - 1; s++)
        {
            var p0 = points[Math.Max(0, s - 1)];
            var p1 = points[s];
            var p2 = points[s + 1];
            var p3 = points[Math.Min(points.Count - 1, s + 2)];
            for (var j = 0; j < resolution; j++) result[k++] = CatmullRom(p0, p1, p2, p3, j / (float)resolution);
        }
        result[k] = points[^1];
        return result;
    }

    public static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}

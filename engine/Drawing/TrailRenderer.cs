using System.Numerics;

namespace tevro.engine;

/// <summary>
/// A band drawn behind a moving object: after the frame's moves (late update) the object's position is
/// recorded whenever it has gone <see cref="MinVertexDistance"/> from the last point, and points older than
/// <see cref="Time"/> seconds fall off the tail, the last one cut where its age is exactly the time, so the
/// trail is as long as the ground covered in that time. Width and colour run from the head (0) to the tail (1)
/// along the length. Enabling the object (taking it from a pool) and <see cref="Clear"/> drop the points, so a
/// teleported object draws no streak from where it was.
/// </summary>
public sealed class TrailRenderer : Drawer
{
    private Vector2[] _points = new Vector2[32];
    private double[] _born = new double[32];
    private int _count;
    private double _now;
    // Scratch for drawing, kept between frames.
    private Vector2[] _drawPoints = new Vector2[34];
    private float[] _widths = new float[34];
    private Color[] _colors = new Color[34];
    private StripVertex[] _vertices = new StripVertex[68];

    private float _time = 0.5f;

    /// <summary>Seconds a point stays; 0 draws nothing.</summary>
    public float Time
    {
        get => _time;
        set => _time = float.IsFinite(value) ? Math.Max(0, value) : throw new ArgumentOutOfRangeException(nameof(value), value, "TrailRenderer: the time must be finite seconds");
    }
    /// <summary>How far the object goes before a new point is recorded.</summary>
    public float MinVertexDistance { get; set; } = 2;
    /// <summary>Width at the head, before <see cref="WidthOverLength"/>.</summary>
    public float Width { get; set; } = 10;
    /// <summary>Multiplies <see cref="Width"/> from head (0) to tail (1); none keeps it.</summary>
    public Curve? WidthOverLength { get; set; }
    /// <summary>Multiplies <see cref="Drawer.Color"/> from head (0) to tail (1); none keeps it.</summary>
    public Gradient? ColorOverLength { get; set; }
    /// <summary>While false no point is recorded and the trail shrinks away.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>World: the trail stays where it was drawn. Local: it is kept in the parent's space and moves with the parent.</summary>
    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    /// <summary>Ages points by unscaled time, so the trail fades while the game is paused.</summary>
    public bool Unscaled { get; set; }

    /// <summary>Recorded points, newest last.</summary>
    public int PointCount => _count;

    /// <summary>A recorded point in world space, 0 the oldest.</summary>
    public Vector2 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return ToWorld(_points[index]);
    }

    /// <summary>The length drawn now, head to tail.</summary>
    public float Length
    {
        get
        {
            var n = Gather();
            var length = 0f;
            for (var i = 1; i < n; i++) length += Vector2.Distance(_drawPoints[i - 1], _drawPoints[i]);
            return length;
        }
    }

    /// <summary>Drops every point; the next one is recorded where the object is after this frame's moves.</summary>
    public void Clear() => _count = 0;

    protected override void OnEnable() => Clear();

    protected override void LateUpdate()
    {
        var time = SceneObject.Game?.Time;
        if (time is null) return;
        _now += Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
        var here = Current();
        if (Emitting && (_count == 0 || Vector2.Distance(_points[_count - 1], here) >= MinVertexDistance)) Record(here);
        // The oldest point stays while the next one is younger than the time: the tail is cut between them.
        var drop = 0;
        while (drop + 1 < _count && _now - _born[drop + 1] >= Time) drop++;
        if (drop + 1 == _count && !Emitting && _now - _born[drop] >= Time) drop++;
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            Array.Copy(_born, drop, _born, 0, _count - drop);
            _count -= drop;
        }
    }

    private void Record(Vector2 point)
    {
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _born, _count * 2);
        }
        _points[_count] = point;
        _born[_count] = _now;
        _count++;
    }

    private Vector2 Current() =>
        Space == SimulationSpace.Local && Transform.Parent is { } p ? p.InverseTransformPoint(Transform.Position) : Transform.Position;

    private Vector2 ToWorld(Vector2 p) =>
        Space == SimulationSpace.Local && Transform.Parent is { } parent ? parent.TransformPoint(p) : p;

    /// <summary>Fills the draw scratch with the drawn points in world space, head first; returns how many.</summary>
    private int Gather()
    {
        if (Time <= 0 || _count == 0) return 0;
        if (_drawPoints.Length < _count + 2)
        {
            var size = (_count + 2) * 2;
            _drawPoints = new Vector2[size];
            _widths = new float[size];
            _colors = new Color[size];
        }
        var n = 0;
        var head = Current();
        // The live head counts as a point of age 0 until it is recorded.
        var youngerPoint = head;
        var youngerAge = 0.0;
        if (Emitting && head != _points[_count - 1]) _drawPoints[n++] = ToWorld(head);
        else youngerAge = -1;
        for (var i = _count - 1; i >= 0; i--)
        {
            var age = _now - _born[i];
            if (age <= Time)
            {
                _drawPoints[n++] = ToWorld(_points[i]);
                youngerPoint = _points[i];
                youngerAge = age;
                continue;
            }
            // Past the time: end the trail where the segment from the younger point reaches it.
            if (youngerAge >= 0)
            {
                var f = (float)((Time - youngerAge) / (age - youngerAge));
                _drawPoints[n++] = ToWorld(Vector2.Lerp(youngerPoint, _points[i], Math.Clamp(f, 0, 1)));
            }
            break;
        }
        return n;
    }

    protected override void Draw(DrawList list)
    {
        var n = Gather();
        if (n < 2) return;
        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector2.Distance(_drawPoints[i - 1], _drawPoints[i]);
        if (total <= 0) return;
        var scale = Math.Max(Math.Abs(Transform.LossyScale.X), Math.Abs(Transform.LossyScale.Y));
        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0) along += Vector2.Distance(_drawPoints[i - 1], _drawPoints[i]);
            var u = along / total;
            _widths[i] = Width * scale * (WidthOverLength?.Evaluate(u) ?? 1);
            _colors[i] = ColorOverLength is { } g ? Color * g.Evaluate(u) : Color;
        }
        var count = Strips.Build(_drawPoints.AsSpan(0, n), _widths.AsSpan(0, n), _colors.AsSpan(0, n), ref _vertices);
        list.AddStrip(_vertices.AsSpan(0, count));
    }
}

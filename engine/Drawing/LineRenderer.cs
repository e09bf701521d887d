using System.Numerics;

namespace tevro.engine;

/// <summary>
/// A polyline through its points, drawn as one band: in world space, or in the object's own space so it
/// moves, turns and scales with the object. Width and colour run from the first point (0) to the last (1)
/// along the length.
/// </summary>
public sealed class LineRenderer : Drawer
{
    private Vector2[] _positions = new Vector2[8];
    private int _count;
    private Vector2[] _drawPoints = new Vector2[8];
    private float[] _widths = new float[8];
    private Color[] _colors = new Color[8];
    private StripVertex[] _vertices = new StripVertex[16];

    /// <summary>Points are world positions; when false they are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 4;
    /// <summary>Multiplies <see cref="Width"/> from the first point (0) to the last (1); none keeps it.</summary>
    public Curve? WidthOverLength { get; set; }
    /// <summary>Multiplies <see cref="Drawer.Color"/> from the first point (0) to the last (1); none keeps it.</summary>
    public Gradient? ColorOverLength { get; set; }

    /// <summary>How many points the line has; growing it adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            if (value > _count) Array.Clear(_positions, _count, value - _count);
            _count = value;
        }
    }

    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[index];
    }

    public void SetPosition(int index, Vector2 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    /// <summary>Replaces every point; the count becomes the number given.</summary>
    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    protected override void Draw(DrawList list)
    {
        var n = _count;
        if (n < 2) return;
        if (_drawPoints.Length < n)
        {
            _drawPoints = new Vector2[_positions.Length];
            _widths = new float[_positions.Length];
            _colors = new Color[_positions.Length];
        }
        var width = Width;
        if (UseWorldSpace) _positions.AsSpan(0, n).CopyTo(_drawPoints);
        else
        {
            var m = Transform.LocalToWorld;
            for (var i = 0; i < n; i++) _drawPoints[i] = Vector2.Transform(_positions[i], m);
            width *= Math.Max(Math.Abs(Transform.LossyScale.X), Math.Abs(Transform.LossyScale.Y));
        }
        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector2.Distance(_drawPoints[i - 1], _drawPoints[i]);
        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0) along += Vector2.Distance(_drawPoints[i - 1], _drawPoints[i]);
            var u = total > 0 ? along / total : 0;
            _widths[i] = width * (WidthOverLength?.Evaluate(u) ?? 1);
            _colors[i] = ColorOverLength is { } g ? Color * g.Evaluate(u) : Color;
        }
        var count = Strips.Build(_drawPoints.AsSpan(0, n), _widths.AsSpan(0, n), _colors.AsSpan(0, n), ref _vertices);
        list.AddStrip(_vertices.AsSpan(0, count));
    }
}

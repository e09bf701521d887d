using System.Numerics;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace tevro.engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the object (plus <see cref="Collider.Offset"/>).</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = new(100, 100);

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), "a box needs a size of 0 or more on both axes");
            _size = value;
            ShapeChanged();
        }
    }

    internal override void Build(ShapeSink sink)
    {
        var h = _size / 2;
        Span<Vector2> corners = stackalloc Vector2[] { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        sink.Polygon(corners, Offset);
    }
}

/// <summary>A circle of <see cref="Radius"/> on the object; an unequal scale takes the larger axis.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 50;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a radius must be 0 or more");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void Build(ShapeSink sink) => sink.Circle(Offset, _radius);
}

/// <summary>A convex outline of 3 to 8 points in the object's own space; concave outlines go in a <see cref="CompoundCollider"/>.</summary>
public sealed class PolygonCollider : Collider
{
    public const int MaxPoints = 8;

    private Vector2[] _points = Array.Empty<Vector2>();

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Takes a copy of the outline; throws when it is not convex or has more than <see cref="MaxPoints"/> points.</summary>
    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        _points = Outline.Convex(points, nameof(points));
        ShapeChanged();
    }

    internal override void Build(ShapeSink sink)
    {
        if (_points.Length > 0) sink.Polygon(_points, Offset);
    }
}

/// <summary>Several convex parts acting as one collider: contacts and callbacks count it once, whichever part touches.</summary>
public sealed class CompoundCollider : Collider
{
    private Vector2[][] _parts = Array.Empty<Vector2[]>();

    public IReadOnlyList<IReadOnlyList<Vector2>> Parts => _parts;

    /// <summary>Takes copies of convex parts of up to <see cref="PolygonCollider.MaxPoints"/> points each.</summary>
    public void SetParts(IEnumerable<IReadOnlyList<Vector2>> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var list = parts.Select((p, i) => Outline.Convex(p, $"parts[{i}]")).ToArray();
        if (list.Length == 0) throw new ArgumentException("a compound needs at least one part", nameof(parts));
        _parts = list;
        ShapeChanged();
    }

    /// <summary>Cuts a simple outline, concave or not, into convex parts.</summary>
    public void SetOutline(IReadOnlyList<Vector2> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException("an outline needs at least 3 points", nameof(outline));
        var vertices = new Vertices(outline.Count);
        foreach (var p in outline)
        {
            CheckFinite(p, nameof(outline));
            vertices.Add(new AVector2(p.X, p.Y));
        }
        if (!vertices.IsSimple()) throw new ArgumentException("the outline crosses itself", nameof(outline));
        if (MathF.Abs(vertices.GetSignedArea()) < 1e-3f) throw new ArgumentException("the outline has no area", nameof(outline));
        vertices.ForceCounterClockWise();
        var parts = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        SetParts(parts.Select(part => (IReadOnlyList<Vector2>)part.Select(v => new Vector2(v.X, v.Y)).ToArray()));
    }

    internal override void Build(ShapeSink sink)
    {
        foreach (var part in _parts) sink.Polygon(part, Offset);
    }
}

/// <summary>A chain of segments for walls and ground: two-sided, without area, so it never holds a point.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public IReadOnlyList<Vector2> Points => _points;
    /// <summary>The last point joins the first.</summary>
    public bool Loop { get; private set; }

    public void SetPoints(IReadOnlyList<Vector2> points, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < (loop ? 3 : 2)) throw new ArgumentException(loop ? "a loop needs at least 3 points" : "a chain needs at least 2 points", nameof(points));
        var copy = new Vector2[points.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            CheckFinite(points[i], nameof(points));
            copy[i] = points[i];
            if (i > 0 && copy[i] == copy[i - 1]) throw new ArgumentException($"points {i - 1} and {i} are the same", nameof(points));
        }
        if (loop && copy[0] == copy[^1]) throw new ArgumentException("a loop closes itself; leave out the repeated first point", nameof(points));
        _points = copy;
        Loop = loop;
        State.Rebuild = RebuildKind.Full;
    }

    internal override void Build(ShapeSink sink)
    {
        if (_points.Length > 0) sink.Chain(_points, Offset, Loop);
    }
}

internal static class Outline
{
    /// <summary>A copy of a convex outline, or a clear error: 3 to 8 finite points, no repeats, turning one way once around.</summary>
    public static Vector2[] Convex(IReadOnlyList<Vector2> points, string name)
    {
        ArgumentNullException.ThrowIfNull(points, name);
        if (points.Count < 3 || points.Count > PolygonCollider.MaxPoints)
            throw new ArgumentException($"a convex outline needs 3 to {PolygonCollider.MaxPoints} points, not {points.Count}", name);
        var copy = points.ToArray();
        foreach (var p in copy)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("points must be finite", name);
        var n = copy.Length;
        float turning = 0, area = 0;
        var sign = 0;
        for (var i = 0; i < n; i++)
        {
            var a = copy[i];
            var b = copy[(i + 1) % n];
            var c = copy[(i + 2) % n];
            if (a == b) throw new ArgumentException($"points {i} and {(i + 1) % n} are the same", name);
            var ab = b - a;
            var bc = c - b;
            var cross = ab.X * bc.Y - ab.Y * bc.X;
            area += a.X * b.Y - b.X * a.Y;
            turning += MathF.Atan2(cross, Vector2.Dot(ab, bc));
            if (MathF.Abs(cross) <= 1e-6f * ab.Length() * bc.Length()) continue;
            var s = Math.Sign(cross);
            if (sign != 0 && s != sign) throw new ArgumentException("the outline is not convex; use a CompoundCollider", name);
            sign = s;
        }
        if (MathF.Abs(area) < 1e-3f) throw new ArgumentException("the outline has no area", name);
        if (MathF.Abs(MathF.Abs(turning) - 2 * MathF.PI) > 0.01f) throw new ArgumentException("the outline winds more than once around", name);
        return copy;
    }
}

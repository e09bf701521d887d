/*
 * Answers ray, point and rectangle queries against the Aether world and draws its fixtures as
 * outlines for debugging. A query checks its input, syncs the world, puts its mask and inputs in
 * shared fields and calls Aether with a callback that filters fixtures and stores what it accepts
 * in those fields. Rays keep one hit, while overlaps gather a list that is then sorted. Because
 * that state belongs to the world and not to the call, queries on one world must run one after
 * another.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Overlap = nkast.Aether.Physics2D.Collision.Collision;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace tevro.engine;

/// <summary>
/// Queries, in world units, filtered by a mask of layers; sensors count. Each first puts transforms moved since
/// the last step into the world, so it sees the scene as it stands. "Topmost" is nearest the viewer: smallest
/// <see cref="Transform.Z"/> first, then the collider that joined the world last, as later drawers draw on top.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far an endless ray reaches.</summary>
    public const float MaxRayLength = 100_000f;

    /// <summary>
    /// The constructor makes these delegates once, so a query does not allocate one per call.
    /// </summary>
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _areaCallback;
    /// <summary>
    /// Borrowed by OverlapPoint and emptied before it returns, so it keeps no collider alive
    /// between queries.
    /// </summary>
    private readonly List<Collider> _scratch = new();
    private readonly PolygonShape _area = new(new Vertices { new(0, 0), new(1, 0), new(1, 1), new(0, 1) }, 0);
    /// <summary>
    /// Set just before the call into Aether and read by the callbacks during it.
    /// </summary>
    private int _queryMask;
    private AVector2 _queryPoint;
    /// <summary>
    /// The caller's own list, held only while Aether runs the callback and null otherwise.
    /// </summary>
    private List<Collider> _queryResults = null!;
    private Collider? _rayCollider;
    private AVector2 _rayPoint, _rayNormal;
    private float _rayFraction;

    /// <summary>The nearest collider a ray from <paramref name="origin"/> meets within the distance; a ray that starts inside a shape passes out of it unseen.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit2D hit, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || direction == Vector2.Zero)
            throw new ArgumentException("a ray needs a direction", nameof(direction));
        // Written as a negation so that NaN is refused along with negative values; infinity
        // passes.
        if (!(distance >= 0)) throw new ArgumentOutOfRangeException(nameof(distance), "a distance must be 0 or more");
        // The cap also cuts finite distances, so a ray of 250,000 units ends at 100,000.
        var length = MathF.Min(distance, MaxRayLength);
        var end = origin + Vector2.Normalize(direction) * length;
        if (!Cast(origin, end, layerMask, out hit)) return false;
        // Cast measures its fraction along the capped segment, so it is redone against the
        // distance asked for: a hit at 50,000 with distance 200,000 changes from 0.5 to 0.25. An
        // endless ray has no meaningful share and gets 0. A distance of 0 never gets here, as Cast
        // finds nothing on an empty segment.
        hit = hit with { Fraction = float.IsPositiveInfinity(distance) ? 0f : hit.Distance / distance };
        return true;
    }

    /// <summary>The first collider on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector2 from, Vector2 to, out RaycastHit2D hit, int layerMask = AllLayers) => Cast(from, to, layerMask, out hit);

    private bool Cast(Vector2 from, Vector2 to, int layerMask, out RaycastHit2D hit)
    {
        CheckPoint(from, nameof(from));
        CheckPoint(to, nameof(to));
        // Every path that returns false leaves the default hit.
        hit = default;
        var length = Vector2.Distance(from, to);
        if (length <= 0) return false;
        Sync(beforeStep: false);
        _queryMask = layerMask;
        _rayCollider = null;
        _aether.RayCast(_rayCallback, ToMetres(from), ToMetres(to));
        if (_rayCollider is null) return false;
        // The fraction has no unit, so it scales the length in layout units directly: 0.25 of a
        // 300-unit segment is 75. The normal is a direction and needs no conversion.
        hit = new RaycastHit2D(_rayCollider, ToUnits(_rayPoint), _rayNormal.ToNumerics(), _rayFraction * length, _rayFraction);
        _rayCollider = null;
        return true;
    }

    /// <summary>
    /// The return value steers Aether: -1 passes over the fixture and leaves the ray as it is, a
    /// fraction shortens the ray to that point. As each accepted hit is nearer than the one before,
    /// the last one stored is the nearest.
    /// </summary>
    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || !OnLayers(c, _queryMask)) return -1;
        _rayCollider = c;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        // Clips the ray here, so only nearer fixtures are reported after this.
        return fraction;
    }

    /// <summary>The topmost collider holding the point, or none.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        OverlapPointAll(point, _scratch, layerMask);
        var top = _scratch.Count > 0 ? _scratch[0] : null;
        _scratch.Clear();
        return top;
    }

    /// <summary>Fills <paramref name="results"/> with every collider holding the point, topmost first; returns the count.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(point, nameof(point));
        results.Clear();
        Sync(beforeStep: false);
        _queryMask = layerMask;
        _queryPoint = ToMetres(point);
        _queryResults = results;
        // A box 0.001 m (0.1 unit) across only picks candidates; OnPointFixture makes the exact
        // test.
        var box = new AABB(_queryPoint, 0.001f, 0.001f);
        _aether.QueryAABB(_pointCallback, ref box);
        _queryResults = null!;
        SortTopmostFirst(results);
        return results.Count;
    }

    /// <summary>
    /// A collider can own several fixtures, so Contains keeps it from being listed twice and also
    /// spares the shape test. Returning true keeps the search going.
    /// </summary>
    private bool OnPointFixture(Fixture fixture)
    {
        if (fixture.Tag is Collider c && OnLayers(c, _queryMask) && !_queryResults.Contains(c) && fixture.TestPoint(ref _queryPoint)) _queryResults.Add(c);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with every collider overlapping the rectangle between two corners, topmost first; returns the count.</summary>
    public int OverlapArea(Vector2 cornerA, Vector2 cornerB, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(cornerA, nameof(cornerA));
        CheckPoint(cornerB, nameof(cornerB));
        results.Clear();
        Sync(beforeStep: false);
        // The corners may come in any order: (300, 50) and (100, 200) become (1, 0.5) and (3, 2)
        // in metres.
        var min = ToMetres(Vector2.Min(cornerA, cornerB));
        var max = ToMetres(Vector2.Max(cornerA, cornerB));
        // The overlap test reads only the corners of the shape, so the one box is reshaped in place.
        var v = _area.Vertices;
        // Counter-clockwise from the lower left, the same winding the shape was made with.
        v[0] = min;
        v[1] = new AVector2(max.X, min.Y);
        v[2] = max;
        v[3] = new AVector2(min.X, max.Y);
        _queryMask = layerMask;
        _queryResults = results;
        var box = new AABB(min, max);
        _aether.QueryAABB(_areaCallback, ref box);
        _queryResults = null!;
        SortTopmostFirst(results);
        return results.Count;
    }

    /// <summary>
    /// Aether reports fixtures whose bounding boxes meet the area, so the shapes themselves are
    /// tested here.
    /// </summary>
    private bool OnAreaFixture(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !OnLayers(c, _queryMask) || _queryResults.Contains(c)) return true;
        // The area's corners are already in world space, while the fixture's shape is in its
        // body's frame.
        var identity = XForm.Identity;
        fixture.Body.GetTransform(out var xf);
        // A chain has one child per edge; the first that overlaps settles it.
        for (var child = 0; child < fixture.Shape.ChildCount; child++)
        {
            if (!Overlap.TestOverlap(_area, 0, fixture.Shape, child, ref identity, ref xf)) continue;
            _queryResults.Add(c);
            break;
        }
        return true;
    }

    /// <summary>
    /// Compared with 0 rather than tested as positive, because layer 31 is the sign bit.
    /// </summary>
    private static bool OnLayers(Collider c, int mask) => (mask & (1 << c.State.Layer)) != 0;

    private static void CheckPoint(Vector2 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("a point must be finite", name);
    }

    /// <summary>
    /// An insertion sort in place, which allocates nothing and suits the short lists a query gives.
    /// </summary>
    private static void SortTopmostFirst(List<Collider> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && Above(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Each joining collider gets a higher EnableOrder, so equal depths still have a fixed order:
    /// with the same Z, 7 comes before 3.
    /// </summary>
    private static bool Above(Collider a, Collider b)
    {
        float za = a.Transform.Z, zb = b.Transform.Z;
        return za != zb ? za < zb : a.State.EnableOrder > b.State.EnableOrder;
    }

    // ---- debug drawing

    private static readonly Color AwakeColor = Color.FromBytes(80, 230, 120);
    private static readonly Color AsleepColor = Color.FromBytes(150, 150, 150);
    private static readonly Color KinematicColor = Color.FromBytes(80, 220, 240);
    private static readonly Color StaticColor = Color.FromBytes(90, 140, 255);
    private static readonly Color SensorColor = Color.FromBytes(255, 220, 60);
    private const float DebugLine = 2f;

    private void DrawColliders()
    {
        if (!DebugDraw) return;
        var list = Game.DrawList;
        // The highest layer and order put the outlines over the frame; both go back to 0
        // afterwards so that later drawing does not inherit them.
        list.Layer = DrawList.MaxSort;
        list.Order = DrawList.MaxSort;
        list.Depth = 0;
        foreach (var c in _colliders)
        {
            foreach (var f in c.State.Fixtures)
            {
                var body = f.Body;
                if (!body.Enabled) continue;
                // The first match wins, so a sensor on a static body is yellow, and only dynamic
                // bodies show whether they sleep.
                var color = f.IsSensor ? SensorColor
                    : body.BodyType == AetherBodyType.Static ? StaticColor
                    : body.BodyType == AetherBodyType.Kinematic ? KinematicColor
                    : body.Awake ? AwakeColor : AsleepColor;
                DrawFixture(list, f, color);
            }
        }
        list.Layer = 0;
        list.Order = 0;
    }

    /// <summary>
    /// Shapes are stored in metres in the body's frame, so each point goes through the body's pose
    /// and then to layout units.
    /// </summary>
    private static void DrawFixture(DrawList list, Fixture f, Color color)
    {
        var body = f.Body;
        switch (f.Shape)
        {
            case CircleShape circle:
                var centre = ToUnits(body.GetWorldPoint(circle.Position));
                var r = circle.Radius * UnitsPerMetre;
                // The inner radius stops at 0, so a circle smaller than the line width is drawn
                // filled.
                list.AddRing(centre, MathF.Max(0, r - DebugLine), r, color);
                // A spoke shows the turn.
                list.AddLine(centre, centre + ToUnits(body.GetWorldVector(new AVector2(circle.Radius, 0))), DebugLine, color);
                break;
            case PolygonShape polygon:
                DrawOutline(list, body, polygon.Vertices, loop: true, color);
                break;
            case ChainShape chain:
                // A loop keeps its first point again at the end.
                DrawOutline(list, body, chain.Vertices, loop: false, color);
                break;
            case EdgeShape edge:
                list.AddLine(ToUnits(body.GetWorldPoint(edge.Vertex1)), ToUnits(body.GetWorldPoint(edge.Vertex2)), DebugLine, color);
                break;
        }
    }

    private static void DrawOutline(DrawList list, nkast.Aether.Physics2D.Dynamics.Body body, Vertices v, bool loop, Color color)
    {
        // Four vertices give four lines as a loop, the modulo joining the last to the first, and
        // three when open.
        var last = loop ? v.Count : v.Count - 1;
        for (var i = 0; i < last; i++)
            list.AddLine(ToUnits(body.GetWorldPoint(v[i])), ToUnits(body.GetWorldPoint(v[(i + 1) % v.Count])), DebugLine, color);
    }
}

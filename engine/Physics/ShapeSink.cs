using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace tevro.engine;

/// <summary>
/// Turns a collider's own-space shapes into fixtures on its body, in metres. A rebuild with the same kinds of
/// parts reshapes the fixtures in place, so a collider that only grows or shrinks keeps its contacts (and its
/// handlers see no end and new begin); parts too small for the world are left out.
/// </summary>
internal sealed class ShapeSink
{
    // Aether welds closer points and needs some area; anything below this is a speck.
    private const float MinLength = 0.005f;

    private Collider _collider = null!;
    private AetherBody _body = null!;
    private Matrix3x2 _toBody;
    private int _index;
    private bool _reshaped;

    public void Begin(Collider collider, AetherBody body, Matrix3x2 toBody)
    {
        _collider = collider;
        _body = body;
        _toBody = toBody;
        _index = 0;
        _reshaped = false;
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Vector2 offset)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points) vertices.Add(ToMetres(p + offset));
        if (MathF.Abs(vertices.GetSignedArea()) < MinLength * MinLength || ShortestEdge(vertices, loop: true) < MinLength) return;
        if (Existing() is { Shape: PolygonShape polygon })
        {
            polygon.Vertices = vertices;
            Reshaped();
            return;
        }
        Add(_body.CreatePolygon(vertices, _collider.Density));
    }

    public void Circle(Vector2 centre, float radius)
    {
        var scale = MathF.Max(new Vector2(_toBody.M11, _toBody.M12).Length(), new Vector2(_toBody.M21, _toBody.M22).Length());
        var r = radius * scale / PhysicsWorld.UnitsPerMetre;
        if (r < MinLength) return;
        var at = ToMetres(centre);
        if (Existing() is { Shape: CircleShape circle })
        {
            circle.Radius = r;
            circle.Position = at;
            Reshaped();
            return;
        }
        Add(_body.CreateCircle(r, _collider.Density, at));
    }

    public void Chain(ReadOnlySpan<Vector2> points, Vector2 offset, bool loop)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points) vertices.Add(ToMetres(p + offset));
        if (ShortestEdge(vertices, loop) < MinLength) return;
        // Chains are rare and static; they are always made anew.
        Add(loop ? _body.CreateLoopShape(vertices) : _body.CreateChainShape(vertices));
    }

    /// <summary>Drops the fixtures no part asked for and settles the body after reshaping.</summary>
    public void End()
    {
        RemoveFrom(_index);
        if (!_reshaped) return;
        _body.ResetMassData();
        // Moves the fixtures' bounds in the broad phase to their new shapes.
        _body.SetTransform(_body.Position, _body.Rotation);
    }

    private Fixture? Existing()
    {
        var fixtures = _collider.State.Fixtures;
        return _index < fixtures.Count ? fixtures[_index] : null;
    }

    private void Reshaped()
    {
        _index++;
        _reshaped = true;
    }

    private void Add(Fixture fixture)
    {
        RemoveFrom(_index);
        fixture.Tag = _collider;
        fixture.IsSensor = _collider.IsSensor;
        fixture.Friction = _collider.Material.Friction;
        fixture.Restitution = _collider.Material.Restitution;
        _collider.State.Fixtures.Add(fixture);
        _index++;
    }

    private void RemoveFrom(int index)
    {
        var fixtures = _collider.State.Fixtures;
        for (var i = fixtures.Count - 1; i >= index; i--)
        {
            var f = fixtures[i];
            fixtures.RemoveAt(i);
            _body.Remove(f);
        }
    }

    private AVector2 ToMetres(Vector2 local)
    {
        var p = Vector2.Transform(local, _toBody) / PhysicsWorld.UnitsPerMetre;
        return new AVector2(p.X, p.Y);
    }

    private static float ShortestEdge(Vertices v, bool loop)
    {
        var shortest = float.MaxValue;
        var last = loop ? v.Count : v.Count - 1;
        for (var i = 0; i < last; i++)
        {
            var d = v[(i + 1) % v.Count] - v[i];
            shortest = MathF.Min(shortest, d.Length());
        }
        return shortest;
    }
}

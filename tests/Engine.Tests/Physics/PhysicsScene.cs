/*
 * Sets up physics scenes for the tests and records what contact and trigger handlers are told.
 * World fetches the game's physics world and sets its gravity, the builders then add objects to
 * the same game, and ContactLog can be put on an object to write down its calls. Tests that care
 * about gravity call World before they step.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.PhysicsTesting;

/// <summary>Small builders for physics scenes; a world without gravity unless a test turns it on.</summary>
internal static class PhysicsScene
{
    public static PhysicsWorld World(TestGame t, Vector2? gravity = null)
    {
        var world = PhysicsWorld.For(t.Game);
        world.Gravity = gravity ?? Vector2.Zero;
        return world;
    }

    public static CircleCollider Ball(TestGame t, string name, Vector2 at, float radius = 20, Vector2 velocity = default, PhysicsMaterial? material = null, int layer = 0)
    {
        var o = t.Object(name);
        o.Layer = layer;
        // A world position, whereas Box places its object relative to the parent.
        o.Transform.Position = at;
        var body = o.AddComponent<PhysicsBody>();
        body.Velocity = velocity;
        var c = o.AddComponent<CircleCollider>();
        c.Radius = radius;
        if (material is { } m) c.Material = m;
        return c;
    }

    public static BoxCollider Box(TestGame t, string name, Vector2 at, Vector2 size, float rotation = 0, int layer = 0, SceneObject? parent = null)
    {
        var o = t.Object(name, parent);
        o.Layer = layer;
        // Relative to the parent: a box at (10, 0) under a head at (200, 200) is centred on (210,
        // 200).
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>A closed wall of segments around the rectangle.</summary>
    public static EdgeCollider Walls(TestGame t, Vector2 min, Vector2 max)
    {
        var walls = t.Object("Walls").AddComponent<EdgeCollider>();
        // Four corners are enough, since loop joins the last point back to the first.
        walls.SetPoints(new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) }, loop: true);
        return walls;
    }
}

/// <summary>Writes what it is told, with the step it came after, into a shared log.</summary>
internal sealed class ContactLog : Component, IContactHandler, ITriggerHandler
{
    public List<string> Lines = new();
    public List<Collision> Begins = new();
    public Action<Collision>? OnBegin;

    /// <summary>
    /// Read at the moment of the call and from the current game, so a line can be written only
    /// while a game is current.
    /// </summary>
    private static long Step => PhysicsWorld.For(Game.Current!).StepCount;

    public void OnContactBegin(Collision c)
    {
        // Written before OnBegin runs, so the line is there even when the action throws or
        // destroys one of the objects.
        Lines.Add($"{Name}: begin {c.Collider.Name}-{c.OtherCollider.Name} @{Step}");
        Begins.Add(c);
        OnBegin?.Invoke(c);
    }

    public void OnContactEnd(Collision c) => Lines.Add($"{Name}: end {c.Collider.Name}-{c.OtherCollider.Name} @{Step}");
    public void OnTriggerEnter(Collider self, Collider other) => Lines.Add($"{Name}: enter {self.Name}-{other.Name}");
    public void OnTriggerExit(Collider self, Collider other) => Lines.Add($"{Name}: exit {self.Name}-{other.Name}");
}

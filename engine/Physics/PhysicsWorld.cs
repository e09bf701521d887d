using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace tevro.engine;

/// <summary>
/// The 2D physics of one game, over Aether.Physics2D.
/// <para>Scale: <see cref="UnitsPerMetre"/> = 100 layout units make one metre. A 40-unit head is 0.4 m and the
/// 540 by 960 screen 5.4 by 9.6 m, inside Aether's comfortable 0.1 to 10 m; a head at 10 units per second moves
/// 1.7 mm a step, far under Aether's 2 m a step (12,000 units per second). Aether treats contacts slower than
/// 1 m/s (100 units per second) as inelastic, so whatever should bounce must move faster than that. Bodies are
/// not swept between steps unless they ask (<see cref="PhysicsBody.ContinuousCollision"/>).</para>
/// <para>Units: positions and lengths in layout units (y up), velocities in units per second, angles in degrees
/// counter-clockwise, gravity in units per second squared, masses in kilograms.</para>
/// <para>Stepping, in the frame's physics phase: <see cref="StepsPerSecond"/> steps per second of scaled time
/// (time scale 0 stops the world), at most <see cref="MaxStepsPerFrame"/> in one frame; a longer stall drops the
/// rest. Each step runs the <see cref="IFixedStep"/> hooks, puts moved transforms and changed colliders into the
/// world, steps Aether, writes the bodies' poses back to their transforms, then delivers the contacts and
/// triggers queued during the step. Those go in a stable order: by the pair's colliders in the order they first
/// joined the world, then in the order they happened; each to the lower collider's side first.</para>
/// <para>Layers: a collider is on its object's layer (0 to 31); every pair of layers collides until
/// <see cref="IgnoreLayerCollision"/> turns it off, for contacts and sensors alike.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float UnitsPerMetre = 100f;
    public const int StepsPerSecond = 60;
    public const double StepSeconds = 1.0 / StepsPerSecond;
    public const int MaxStepsPerFrame = 5;
    public const int AllLayers = ~0;
    internal const float DegToRad = MathF.PI / 180f;
    internal const float RadToDeg = 180f / MathF.PI;

    private readonly AetherWorld _aether;
    private readonly List<PhysicsBody> _bodies = new();      // enabled, in the order they were enabled
    private readonly List<Collider> _colliders = new();      // in the world, in the order they joined
    private readonly List<PendingEvent> _events = new();
    private readonly Dictionary<long, int> _touching = new(); // fixture contacts touching per collider pair
    private readonly int[] _collidesWith = new int[32];
    private readonly List<Component> _handlers = new();
    private readonly ShapeSink _sink = new();
    private double _accumulator;
    private Vector2 _gravity = new(0, -9.81f * UnitsPerMetre);
    private int _nextColliderId;
    private long _enableCount;
    private bool _delivering;

    private PhysicsWorld(Game game)
    {
        Game = game;
        Array.Fill(_collidesWith, AllLayers);
        _aether = new AetherWorld(new LayeredBroadPhase()) { Gravity = _gravity.ToAether() / UnitsPerMetre };
        _aether.ContactManager.BeginContact = OnBeginContact;
        _aether.ContactManager.EndContact = OnEndContact;
        _rayCallback = OnRayHit;
        _pointCallback = OnPointFixture;
        _areaCallback = OnAreaFixture;
        game.AddSystem(FramePhase.Physics, RunPhase);
        game.AddSystem(FramePhase.Draw, DrawColliders, order: 1000);
    }

    /// <summary>The world of a game, made the first time it is asked for; the one place that finds it.</summary>
    public static PhysicsWorld For(Game game) => PerGame<PhysicsWorld>.Get(game, static g => new PhysicsWorld(g));

    public Game Game { get; }

    /// <summary>Steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException("gravity must be finite", nameof(value));
            _gravity = value;
            _aether.Gravity = ToMetres(value);
        }
    }

    /// <summary>Outlines every collider over the frame: dynamic green (grey asleep), kinematic cyan, static blue, sensors yellow.</summary>
    public bool DebugDraw { get; set; }

    /// <summary>Aether is inside its step; nothing of ours runs then but the queueing of contacts.</summary>
    internal bool IsLocked => _aether.IsLocked;

    /// <summary>The Aether world under this one, for the benchmarks' bare copy of it.</summary>
    internal AetherWorld Aether => _aether;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---- layers

    /// <summary>Stops (or restores) contacts and triggers between colliders on two layers; touching pairs end at the next step, restored ones begin within two.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
        foreach (var c in _colliders)
            if (c.State.Layer == layerA || c.State.Layer == layerB) ApplyLayer(c);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_collidesWith[layerA] & (1 << layerB)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, "physics layers run from 0 to 31");
    }

    /// <summary>Aether pairs fixtures whose categories each meet the other's mask: one category per layer, the matrix row as mask.</summary>
    internal void ApplyLayer(Collider c)
    {
        var layer = c.State.Layer;
        foreach (var f in c.State.Fixtures)
        {
            // Each setter refilters the fixture's contacts when its value changes.
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)_collidesWith[layer];
        }
    }

    // ---- stepping

    private void RunPhase()
    {
        // Ends queued since the last frame (colliders switched off, bodies destroyed) arrive even while time stands still.
        Deliver();
        _accumulator += Game.Time.DeltaTime;
        var steps = 0;
        // A hair of slack so frames of exactly one step never skip one to rounding.
        while (_accumulator >= StepSeconds - 1e-9)
        {
            if (steps == MaxStepsPerFrame)
            {
                _accumulator %= StepSeconds;
                break;
            }
            _accumulator -= StepSeconds;
            steps++;
            Step();
        }
    }

    private void Step()
    {
        RunFixedSteps();
        Sync(beforeStep: true);
        _aether.Step((float)StepSeconds);
        StepCount++;
        WriteBack();
        Deliver();
    }

    private void RunFixedSteps()
    {
        var components = Game.ActiveFixedSteppers;
        _handlers.Clear();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is { Started: true } c and IFixedStep) _handlers.Add(c); // gaps of switched-off components are null
        for (var i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (!c.IsOn) continue;
            try { ((IFixedStep)c).FixedStep(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.FixedStep ({c.SceneObject?.Name})"); }
        }
        _handlers.Clear();
    }

    /// <summary>Puts moved transforms, changed shapes and layers into the world; before a step also the gravity of scaled bodies.</summary>
    private void Sync(bool beforeStep)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            var at = t.Position;
            var rotation = t.Rotation;
            if (at != b.State.Position || rotation != b.State.Rotation) Teleport(b, at, rotation);
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            try { SyncCollider(c); }
            catch (Exception ex) { Log.Exception(ex, $"PhysicsWorld: collider '{c.Name}' could not be updated"); }
        }
        if (!beforeStep) return;
        // After the colliders, whose shapes give the masses.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var body = b.State.Body!;
            if (b.GravityScale != 1f && b.GravityScale != 0f && body.BodyType == AetherBodyType.Dynamic)
                body.ApplyForce(_aether.Gravity * (b.GravityScale * body.Mass));
        }
    }

    private void SyncCollider(Collider c)
    {
        var s = c.State;
        if (!ToBody(c, out var toBody))
        {
            // Moved out from under its body.
            Detach(c);
            Attach(c, FindHost(c, null));
            return;
        }
        if (s.OwnsBody)
        {
            var t = c.Transform;
            var at = t.Position;
            var rotation = t.Rotation;
            if (at != s.Position || rotation != s.Rotation)
            {
                s.Body!.SetTransform(ToMetres(at), rotation * DegToRad);
                s.Position = at;
                s.Rotation = rotation;
            }
        }
        if (toBody != s.ToBody || s.Rebuild != RebuildKind.None) Build(c, toBody);
        var layer = c.SceneObject.Layer & 31;
        if (layer != s.Layer)
        {
            s.Layer = layer;
            ApplyLayer(c);
        }
    }

    private static void Teleport(PhysicsBody b, Vector2 at, float rotation)
    {
        var body = b.State.Body!;
        body.SetTransform(ToMetres(at), rotation * DegToRad);
        body.Awake = true;
        b.State.Position = at;
        b.State.Rotation = rotation;
    }

    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var body = b.State.Body!;
            if (body.BodyType == AetherBodyType.Static || !body.Awake) continue;
            var t = b.Transform;
            t.Position = ToUnits(body.Position);
            if (!body.FixedRotation) t.Rotation = body.Rotation * RadToDeg;
            // Read back, so float noise of a parent's inverse never looks like a move by code.
            b.State.Position = t.Position;
            b.State.Rotation = t.Rotation;
        }
    }

    // ---- bodies and colliders joining and leaving

    internal void EnableBody(PhysicsBody b)
    {
        var body = EnsureBody(b);
        body.Enabled = true;
        Teleport(b, b.Transform.Position, b.Transform.Rotation);
        if (!_bodies.Contains(b)) _bodies.Add(b);
        // Colliders below it that sat on a body further up, or on none, move onto it.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.State.Host == b || !c.SceneObject.IsChildOf(b.SceneObject)) continue;
            var host = FindHost(c, null);
            if (host == c.State.Host) continue;
            Detach(c);
            Attach(c, host);
        }
    }

    internal void DisableBody(PhysicsBody b)
    {
        _bodies.Remove(b);
        if (b.State.Body is { } body) body.Enabled = false;
    }

    internal void DestroyBody(PhysicsBody b)
    {
        if (b.State.Body is not { } body) return;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.State.Host != b) continue;
            Detach(c);
            Attach(c, FindHost(c, b));
        }
        _bodies.Remove(b);
        _aether.Remove(body);
        b.State.Body = null;
        b.State.World = null;
    }

    private AetherBody EnsureBody(PhysicsBody b)
    {
        if (b.State.Body is { } existing) return existing;
        var t = b.Transform;
        var body = _aether.CreateBody(ToMetres(t.Position), t.Rotation * DegToRad, AetherBodyType.Dynamic);
        b.Configure(body);
        body.Enabled = b.IsActiveAndEnabled;
        b.State.Body = body;
        b.State.World = this;
        b.State.Position = t.Position;
        b.State.Rotation = t.Rotation;
        return body;
    }

    internal void Add(Collider c)
    {
        var s = c.State;
        if (s.World == this) return;
        s.World = this;
        if (s.Id == 0) s.Id = ++_nextColliderId;
        s.EnableOrder = ++_enableCount;
        s.Layer = c.SceneObject.Layer & 31;
        _colliders.Add(c);
        Attach(c, FindHost(c, null));
    }

    internal void Remove(Collider c)
    {
        if (c.State.World != this) return;
        Detach(c);
        _colliders.Remove(c);
        c.State.World = null;
    }

    /// <summary>The nearest body on the collider's object or a parent, leaving out one that is going.</summary>
    private static PhysicsBody? FindHost(Collider c, PhysicsBody? leaving)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody b && b != leaving && !b.Destroyed && !b.Dying) return b;
        }
        return null;
    }

    private void Attach(Collider c, PhysicsBody? host)
    {
        var s = c.State;
        s.Host = host;
        s.Rebuild = RebuildKind.Full;
        if (host is not null)
        {
            s.Body = EnsureBody(host);
            s.OwnsBody = false;
        }
        else
        {
            var t = c.Transform;
            s.Position = t.Position;
            s.Rotation = t.Rotation;
            s.Body = _aether.CreateBody(ToMetres(s.Position), s.Rotation * DegToRad, AetherBodyType.Static);
            s.Body.Tag = c;
            // Fixed colliders take part in sweeps only against bodies that ask for them.
            s.Body.IgnoreCCD = true;
            s.OwnsBody = true;
        }
        if (ToBody(c, out var toBody)) Build(c, toBody);
    }

    private void Detach(Collider c)
    {
        var s = c.State;
        if (s.Body is not { } body) return;
        // Removing a touching fixture ends its contacts; those ends are queued for the next delivery.
        for (var i = s.Fixtures.Count - 1; i >= 0; i--) body.Remove(s.Fixtures[i]);
        s.Fixtures.Clear();
        if (s.OwnsBody) _aether.Remove(body);
        s.Body = null;
        s.Host = null;
        s.OwnsBody = false;
    }

    private void Build(Collider c, Matrix3x2 toBody)
    {
        var s = c.State;
        var full = s.Rebuild == RebuildKind.Full;
        s.ToBody = toBody;
        s.Rebuild = RebuildKind.None;
        var body = s.Body!;
        if (full)
            for (var i = s.Fixtures.Count - 1; i >= 0; i--)
            {
                body.Remove(s.Fixtures[i]);
                s.Fixtures.RemoveAt(i);
            }
        _sink.Begin(c, body, toBody);
        try { c.Build(_sink); }
        finally { _sink.End(); }
        ApplyLayer(c);
    }

    /// <summary>
    /// Own space of the collider to the frame of its body (position and rotation, no scale) in layout units:
    /// every local transform up to the body's object, then that object's scale. False when the collider is no
    /// longer under its body.
    /// </summary>
    private static bool ToBody(Collider c, out Matrix3x2 m)
    {
        var target = c.State.Host?.SceneObject ?? c.SceneObject;
        m = Matrix3x2.Identity;
        for (var o = c.SceneObject; o != target; o = o.Parent)
        {
            if (o is null) return false;
            m *= o.Transform.LocalMatrix;
        }
        m *= Matrix3x2.CreateScale(target.Transform.LossyScale);
        return true;
    }

    internal void ApplyMaterial(Collider c)
    {
        var s = c.State;
        foreach (var f in s.Fixtures)
        {
            f.Friction = c.Material.Friction;
            f.Restitution = c.Material.Restitution;
        }
        if (s.Body is null) return;
        // Contacts mix their fixtures' materials when they start; existing ones take the new values too.
        for (var edge = s.Body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA.Tag != c && contact.FixtureB.Tag != c) continue;
            contact.ResetFriction();
            contact.ResetRestitution();
        }
    }

    // ---- contacts

    private enum EventKind : byte { ContactBegin, ContactEnd, TriggerEnter, TriggerExit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;      // A joined the world first
        public Vector2 Point;
        public Vector2 Normal;     // from A towards B
        public long Pair;
        public int Seq;            // its place in the step's batch
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        var pair = PairKey(a, b);
        _touching.TryGetValue(pair, out var count);
        _touching[pair] = count + 1;
        if (count > 0) return true;
        var sensor = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        Vector2 point = default, normal = default;
        if (!sensor && contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var n, out var points);
            point = ToUnits(points[0]);
            normal = n.ToNumerics();
        }
        Queue(sensor ? EventKind.TriggerEnter : EventKind.ContactBegin, a, b, point, normal);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        var pair = PairKey(a, b);
        if (!_touching.TryGetValue(pair, out var count)) return;
        if (count > 1)
        {
            _touching[pair] = count - 1;
            return;
        }
        _touching.Remove(pair);
        var sensor = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        Queue(sensor ? EventKind.TriggerExit : EventKind.ContactEnd, a, b, default, default);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.State.Id, y = b.State.Id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void Queue(EventKind kind, Collider a, Collider b, Vector2 point, Vector2 normal)
    {
        if (a.State.Id > b.State.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        _events.Add(new PendingEvent { Kind = kind, A = a, B = b, Point = point, Normal = normal, Pair = PairKey(a, b), Seq = _events.Count });
    }

    private void Deliver()
    {
        if (_delivering || _events.Count == 0) return;
        _delivering = true;
        try
        {
            SortByPair(_events);
            // Handlers may queue more (a collider switched off ends its contacts); those follow in order.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                DeliverSide(e.Kind, e.A, e.B, e.Point, -e.Normal);
                DeliverSide(e.Kind, e.B, e.A, e.Point, e.Normal);
            }
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    private static void SortByPair(List<PendingEvent> events)
    {
        // A quiet step's batch is in order already; a busy one (hundreds of heads) is sorted in n log n, each
        // pair's events kept in the order they happened by their place in the batch.
        var span = CollectionsMarshal.AsSpan(events);
        for (var i = 1; i < span.Length; i++)
            if (span[i - 1].Pair > span[i].Pair)
            {
                span.Sort(ByPairInOrder);
                return;
            }
    }

    // A comparison delegate made once: a comparer object would be boxed at every sort.
    private static readonly Comparison<PendingEvent> ByPairInOrder = static (x, y) => x.Pair != y.Pair ? x.Pair.CompareTo(y.Pair) : x.Seq.CompareTo(y.Seq);

    private void DeliverSide(EventKind kind, Collider self, Collider other, Vector2 point, Vector2 normal)
    {
        if (!self.IsAlive) return;
        var collision = new Collision(self, other, point, normal);
        for (var o = self.SceneObject; o is not null; o = o.Parent)
        {
            _handlers.Clear();
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var h = components[i];
                if (h.IsOn && (kind <= EventKind.ContactEnd ? h is IContactHandler : h is ITriggerHandler)) _handlers.Add(h);
            }
            for (var i = 0; i < _handlers.Count; i++)
            {
                var h = _handlers[i];
                if (!h.IsOn) continue;
                try
                {
                    switch (kind)
                    {
                        case EventKind.ContactBegin: ((IContactHandler)h).OnContactBegin(collision); break;
                        case EventKind.ContactEnd: ((IContactHandler)h).OnContactEnd(collision); break;
                        case EventKind.TriggerEnter: ((ITriggerHandler)h).OnTriggerEnter(self, other); break;
                        case EventKind.TriggerExit: ((ITriggerHandler)h).OnTriggerExit(self, other); break;
                    }
                }
                catch (Exception ex) { Log.Exception(ex, $"{h.GetType().Name}.{kind} ({h.SceneObject?.Name})"); }
            }
        }
        _handlers.Clear();
    }

    // ---- units

    internal static AVector2 ToMetres(Vector2 v) => new(v.X / UnitsPerMetre, v.Y / UnitsPerMetre);
    internal static Vector2 ToUnits(AVector2 v) => new(v.X * UnitsPerMetre, v.Y * UnitsPerMetre);
}

using System.Numerics;

namespace tevro.engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape : byte
{
    /// <summary>From the centre, in any direction.</summary>
    Point,
    /// <summary>From anywhere inside <see cref="ParticleEmitter.Radius"/>, outwards from the centre.</summary>
    Circle,
    /// <summary>From the centre, within <see cref="ParticleEmitter.ConeAngle"/> of <see cref="ParticleEmitter.Direction"/>.</summary>
    Cone,
}

/// <summary>What a particle looks like.</summary>
public enum ParticleLook : byte { Circle, Square, Picture }

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the emitter.</summary>
public readonly record struct Burst(float Time, int MinCount, int MaxCount)
{
    public Burst(float time, int count) : this(time, count, count) { }
}

/// <summary>
/// Emits, moves and draws particles. Playing runs cycles of <see cref="Duration"/> seconds (again and again
/// when <see cref="Looping"/>) that emit <see cref="RateOverTime"/> a second plus their <see cref="Bursts"/>.
/// A particle starts with values drawn from the start ranges, falls with <see cref="Gravity"/>, is sized and
/// tinted by the over-lifetime curves and dies at the end of its lifetime. Once a cycle that does not loop is
/// over and its last particle has died, or a stopped emitter's last particle, <see cref="Finished"/> is
/// raised once. Particles live in one array that grows up to <see cref="MaxParticles"/> and is then reused,
/// so a steady emitter allocates nothing. Simulated in late update, after the frame's moves.
/// </summary>
public sealed class ParticleEmitter : Drawer
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Rotation;
        public Color Color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private bool _emitting;
    private bool _burstsAtStart;
    private Picture? _picture;
    private string? _pictureName;
    private Burst[] _bursts = Array.Empty<Burst>();

    private float _duration = 1;

    /// <summary>Seconds of one cycle, above 0.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "ParticleEmitter: a cycle lasts a positive, finite number of seconds");
    }
    public bool Looping { get; set; }
    /// <summary>Enabling the object starts it afresh.</summary>
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Runs on unscaled time, so it plays on while the game is paused.</summary>
    public bool Unscaled { get; set; }
    /// <summary>World: particles stay where they were emitted. Local: they move with the emitter.</summary>
    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    /// <summary>Most particles alive at once; emitting more while full emits nothing, unless <see cref="ReplaceOldestWhenFull"/>.</summary>
    public int MaxParticles { get; set; } = 1000;
    /// <summary>While full, a new particle takes the place of the oldest one instead of being left out.</summary>
    public bool ReplaceOldestWhenFull { get; set; }

    public float RateOverTime { get; set; }
    public Burst[] Bursts { get => _bursts; set => _bursts = value ?? Array.Empty<Burst>(); }

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 1;
    /// <summary>Units a second along the emitting direction.</summary>
    public FloatRange StartSpeed { get; set; } = 100;
    /// <summary>Diameter, in units.</summary>
    public FloatRange StartSize { get; set; } = 10;
    /// <summary>Degrees counter-clockwise.</summary>
    public FloatRange StartRotation { get; set; } = 0;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Units a second squared; y up, so falling is negative.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Multiplies the start size over a particle's life (0 born, 1 dying); none keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }
    /// <summary>Multiplies the start colour over a particle's life; none keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float Radius { get; set; } = 20;
    /// <summary>Cone: the middle direction, degrees counter-clockwise from +x in the emitter's space.</summary>
    public float Direction { get; set; } = 90;
    /// <summary>Cone: the full opening, in degrees.</summary>
    public float ConeAngle { get; set; } = 30;

    public ParticleLook Look { get; set; } = ParticleLook.Circle;
    /// <summary>The picture of <see cref="ParticleLook.Picture"/>, set directly or found by <see cref="PictureName"/>.</summary>
    public Picture? Picture { get => _picture ??= _pictureName is null ? null : Pictures.Get(_pictureName); set => _picture = value; }
    public string? PictureName { get => _picture?.Name ?? _pictureName; set { _pictureName = value; _picture = null; } }

    /// <summary>Raised once when a play has ended and its last particle has died.</summary>
    public event Action<ParticleEmitter>? Finished;

    /// <summary>Playing: a cycle runs or particles of one still live.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Starts a cycle from its beginning; an emitter that is emitting goes on as it is.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        IsPlaying = true;
        _cycleTime = 0;
        _emitCarry = 0;
        _burstsAtStart = true;
    }

    /// <summary>Stops emitting; the particles alive live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, as a burst would, up to the cap; a stopped emitter plays until they have died.</summary>
    public void Emit(int count)
    {
        if (count > 0) IsPlaying = true;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Math.Max(Math.Abs(Transform.LossyScale.X), Math.Abs(Transform.LossyScale.Y));
        for (var i = 0; i < count && Room(); i++) Spawn(origin, rotation, scale);
    }

    protected override void OnEnable()
    {
        _count = 0;
        _emitting = false;
        IsPlaying = false;
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _emitting = false;
        IsPlaying = false;
        _count = 0;
    }

    protected override void LateUpdate()
    {
        if (!IsPlaying) return;
        var time = SceneObject.Game?.Time;
        if (time is null) return;
        var dt = (float)(Unscaled ? time.UnscaledDeltaTime : time.DeltaTime);
        Simulate(dt);
        if (_emitting) EmitFor(dt);
        if (!_emitting && _count == 0)
        {
            IsPlaying = false;
            try { Finished?.Invoke(this); }
            catch (Exception ex) { Log.Exception(ex, $"ParticleEmitter: a finished listener on '{Name}' failed"); }
        }
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle takes the dead one's place; it is simulated in its turn.
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
    }

    private void EmitFor(float dt)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Math.Max(Math.Abs(Transform.LossyScale.X), Math.Abs(Transform.LossyScale.Y));
        var duration = Math.Max(_duration, 1e-4f);
        var from = _cycleTime;
        var to = from + dt;
        var startInclusive = _burstsAtStart;
        _burstsAtStart = false;
        while (true)
        {
            var end = Math.Min(to, duration);
            foreach (var b in _bursts)
            {
                if (b.Time > end || b.Time < from || (b.Time == from && !startInclusive) || b.Time > duration) continue;
                var n = b.MinCount == b.MaxCount ? b.MinCount : GameRandom.Range(Math.Min(b.MinCount, b.MaxCount), Math.Max(b.MinCount, b.MaxCount) + 1);
                for (var i = 0; i < n && Room(); i++) Spawn(origin, rotation, scale);
            }
            _emitCarry += RateOverTime * (end - from);
            while (_emitCarry >= 1)
            {
                _emitCarry -= 1;
                if (Room()) Spawn(origin, rotation, scale);
            }
            if (to < duration) { _cycleTime = to; return; }
            if (!Looping)
            {
                _cycleTime = duration;
                _emitting = false;
                return;
            }
            // Next cycle: its bursts at time 0 fire too.
            from = 0;
            to -= duration;
            startInclusive = true;
            if (to <= 0) { _cycleTime = 0; _burstsAtStart = true; return; }
        }
    }

    private bool Room()
    {
        var cap = Math.Max(0, MaxParticles);
        if (_count >= cap) return ReplaceOldestWhenFull && _count > 0;
        if (_count < _particles.Length) return true;
        // A small emitter takes all its room at once; a large one grows as it fills.
        Array.Resize(ref _particles, cap <= SmallEmitter ? cap : Math.Min(cap, Math.Max(16, _particles.Length * 2)));
        return true;
    }

    private const int SmallEmitter = 256;

    /// <summary>Makes room for <see cref="MaxParticles"/> now (up to 256 of them), so a pooled effect's first bursts allocate nothing.</summary>
    public void Reserve()
    {
        var cap = Math.Min(Math.Max(0, MaxParticles), SmallEmitter);
        if (_particles.Length < cap) Array.Resize(ref _particles, cap);
    }

    private void Spawn(Vector2 origin, float rotation, float scale)
    {
        float angle;
        var offset = Vector2.Zero;
        switch (Shape)
        {
            case EmitterShape.Circle:
                angle = GameRandom.Range(0f, 360f);
                offset = Along(angle) * Radius * MathF.Sqrt(GameRandom.Value) * scale;
                break;
            case EmitterShape.Cone:
                angle = Direction + rotation + GameRandom.Range(-ConeAngle / 2, ConeAngle / 2);
                break;
            default:
                angle = GameRandom.Range(0f, 360f);
                break;
        }
        ref var p = ref _particles[NextSlot()];
        p.Position = (Space == SimulationSpace.Local ? Vector2.Zero : origin) + offset;
        p.Velocity = Along(angle) * StartSpeed.Pick() * scale;
        p.Age = 0;
        var lifetime = StartLifetime.Pick();
        p.Lifetime = float.IsFinite(lifetime) ? Math.Max(1e-4f, lifetime) : 1e-4f;
        p.Size = StartSize.Pick() * scale;
        p.Rotation = StartRotation.Pick();
        p.Color = StartColor.Pick();
    }

    // A free place at the end, or while full the oldest particle's.
    private int NextSlot()
    {
        if (_count < Math.Max(0, MaxParticles)) return _count++;
        var oldest = 0;
        for (var i = 1; i < _count; i++)
            if (_particles[i].Age > _particles[oldest].Age) oldest = i;
        return oldest;
    }

    private static Vector2 Along(float degrees)
    {
        var r = degrees * MathF.PI / 180;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    protected override void Draw(DrawList list)
    {
        if (_count == 0) return;
        var local = Space == SimulationSpace.Local;
        var origin = Transform.Position;
        var picture = Look == ParticleLook.Picture ? Picture : null;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var size = p.Size * (SizeOverLifetime?.Evaluate(life) ?? 1);
            if (size <= 0) continue;
            var color = Color * p.Color;
            if (ColorOverLifetime is { } g) color *= g.Evaluate(life);
            if (color.a <= 0) continue;
            var at = local ? origin + p.Position : p.Position;
            var box = new Rect(at.X - size / 2, at.Y - size / 2, size, size);
            switch (Look)
            {
                case ParticleLook.Square: list.AddRectangle(box, color, p.Rotation); break;
                case ParticleLook.Picture when picture is not null: list.AddSprite(picture, box, color, p.Rotation); break;
                case ParticleLook.Picture: break;
                default: list.AddCircle(at, size / 2, color); break;
            }
        }
    }
}

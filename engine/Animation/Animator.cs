using System.Numerics;
using System.Reflection;

namespace tevro.engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each frame, after the tweens: transitions whose
/// conditions hold are taken (so a trigger set during the frame switches state the same frame), the state's
/// clip advances by the scaled frame time (unscaled with <see cref="Unscaled"/>) and is applied, its events
/// fire, and at the clip's end the transitions waiting for it are tried. An event whose method throws is
/// logged and the animator goes on. Enabling the object starts again from the default state; parameter
/// values are kept.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private int[] _values = Array.Empty<int>();
    private AnimatorState? _state;
    private float _time;
    private bool _fresh;
    private int _entries;
    private SceneObject?[] _targets = Array.Empty<SceneObject?>();

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values = value is null ? Array.Empty<int>() : value.Parameters.Select(p => p.Default).ToArray();
            _state = null;
        }
    }

    public bool HasController => _controller is not null;
    /// <summary>Runs on unscaled time, so it plays on while the game is paused.</summary>
    public bool Unscaled { get; set; }
    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1;

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;
    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;
    /// <summary>Cycles of the current clip played; 1 at the end of a clip that plays once.</summary>
    public float NormalizedTime => _state?.Clip is { Length: > 0 } c ? _time / c.Length : 1;

    public bool IsInState(string name) => _state?.Name == name;

    /// <summary>The id of a parameter name, to look it up without its text.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a: the same id on every run and machine.
        var h = 2166136261u;
        foreach (var ch in name) { h ^= ch; h *= 16777619u; }
        return (int)h;
    }

    public void SetTrigger(string name) => Write(Find(name, ParameterKind.Trigger), 1);
    public void SetTrigger(int id) => Write(Find(id, ParameterKind.Trigger), 1);
    public void ResetTrigger(string name) => Write(Find(name, ParameterKind.Trigger), 0);
    public void ResetTrigger(int id) => Write(Find(id, ParameterKind.Trigger), 0);
    public void SetBool(string name, bool value) => Write(Find(name, ParameterKind.Bool), value ? 1 : 0);
    public void SetBool(int id, bool value) => Write(Find(id, ParameterKind.Bool), value ? 1 : 0);
    public bool GetBool(string name) => Read(Find(name, ParameterKind.Bool)) != 0;
    public bool GetBool(int id) => Read(Find(id, ParameterKind.Bool)) != 0;
    public void SetInteger(string name, int value) => Write(Find(name, ParameterKind.Int), value);
    public void SetInteger(int id, int value) => Write(Find(id, ParameterKind.Int), value);
    public int GetInteger(string name) => Read(Find(name, ParameterKind.Int));
    public int GetInteger(int id) => Read(Find(id, ParameterKind.Int));
    public bool IsTriggerSet(string name) => Read(Find(name, ParameterKind.Trigger)) != 0;

    /// <summary>Jumps to a state now, from its start.</summary>
    public void Play(string state)
    {
        if (_controller?.FindState(state) is { } s) Enter(s);
        else Log.Warning($"Animator: no state '{state}' on '{SceneObject.Name}'");
    }

    protected override void OnEnable()
    {
        _state = null;
        AnimationSystem.For(SceneObject.Game)?.Add(this);
    }

    protected override void OnDisable() => AnimationSystem.For(SceneObject.Game)?.Remove(this);

    private int Find(string name, ParameterKind kind) => Check(_controller?.IndexOf(name) ?? -1, name, kind);

    private int Find(int id, ParameterKind kind) => Check(_controller?.IndexOf(id) ?? -1, id.ToString(System.Globalization.CultureInfo.InvariantCulture), kind);

    private int Check(int index, string name, ParameterKind kind)
    {
        if (index < 0)
        {
            Log.Warning($"Animator: no parameter '{name}' on '{SceneObject?.Name}'");
            return -1;
        }
        if (_controller!.Parameters[index].Kind == kind) return index;
        Log.Warning($"Animator: '{_controller.Parameters[index].Name}' on '{SceneObject?.Name}' is a {_controller.Parameters[index].Kind}, not a {kind}");
        return -1;
    }

    private void Write(int index, int value)
    {
        if (index >= 0) _values[index] = value;
    }

    private int Read(int index) => index >= 0 ? _values[index] : 0;

    internal void Step(FrameTime time)
    {
        if (_controller is null) return;
        if (_state is null)
        {
            if (_controller.DefaultState is not { } start) return;
            Enter(start);
        }
        TryTransition(atEnd: false);
        var state = _state!;
        var entries = _entries;
        var clip = state.Clip;
        var dt = (float)(Unscaled ? time.UnscaledDeltaTime : time.DeltaTime) * Speed * state.Speed;
        var length = clip?.Length ?? 0;
        var from = _time;
        var to = from + Math.Max(0, dt);
        var ended = false;
        if (clip is { Loop: true } && length > 0)
        {
            while (to >= length)
            {
                FireEvents(clip, from, length);
                if (_entries != entries) return;
                from = 0;
                to -= length;
                _fresh = true;
                ended = true;
            }
            FireEvents(clip, from, to);
        }
        else
        {
            to = Math.Min(to, length);
            if (clip is not null) FireEvents(clip, from, to);
            ended = to >= length;
        }
        if (_entries != entries) return;
        _time = to;
        if (clip is not null) Apply(clip, _time);
        if (ended) TryTransition(atEnd: true);
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0;
        _fresh = true;
        _entries++;
        var clip = state.Clip;
        if (clip is null) return;
        var tracks = clip.Tracks;
        if (_targets.Length < tracks.Count) _targets = new SceneObject?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            _targets[i] = path.Length == 0 ? SceneObject : SceneObject.Find(path);
            if (_targets[i] is null) Log.Warning($"Animator: clip '{clip.Name}' moves '{path}', which '{SceneObject.Name}' does not have");
        }
        Apply(clip, 0);
    }

    private void TryTransition(bool atEnd)
    {
        var state = _state!;
        if (Pick(_controller!.AnyState, state, atEnd) is { } any) { Take(any); return; }
        if (Pick(state.Transitions, state, atEnd) is { } own) Take(own);
    }

    private AnimatorTransition? Pick(List<AnimatorTransition> transitions, AnimatorState current, bool atEnd)
    {
        foreach (var t in transitions)
        {
            if (t.WaitsForEnd && !atEnd) continue;
            // Without a trigger to clear, staying true would enter the state anew every frame.
            if (t.To == current && !t.HasTrigger) continue;
            if (t.Conditions.Count == 0 && !t.WaitsForEnd) continue;
            var holds = true;
            foreach (var c in t.Conditions)
                if (!c.Holds(_values[c.Parameter])) { holds = false; break; }
            if (holds) return t;
        }
        return null;
    }

    private void Take(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.Kind == ParameterKind.Trigger) _values[c.Parameter] = 0;
        Enter(t.To);
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        var entries = _entries;
        for (var i = 0; i < events.Count; i++)
        {
            var (time, method) = events[i];
            var at = Math.Min(time, clip.Length);
            if (at > to) break;
            if (at < from || (at == from && !_fresh)) continue;
            Send(method);
            if (_entries != entries) return;
        }
        _fresh = false;
    }

    private void Send(string method)
    {
        var components = SceneObject.Components;
        var found = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || EventMethods.Find(c.GetType(), method) is not { } m) continue;
            found = true;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"Animator: event '{method}' on '{SceneObject.Name}' failed"); }
            catch (Exception ex) { Log.Exception(ex, $"Animator: event '{method}' on '{SceneObject.Name}' failed"); }
        }
        if (!found) Log.Warning($"Animator: no component on '{SceneObject.Name}' has a method '{method}' for the event");
    }

    private void Apply(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (time < track.Start && !track.Leads) continue;
            if (i >= _targets.Length || _targets[i] is not { IsAlive: true } target) continue;
            var v = track.At(time);
            switch (track.Property)
            {
                case TrackProperty.Scale: target.Transform.LocalScale = new Vector2(v.X, v.Y); break;
                case TrackProperty.Move:
                    if (target.Transform is RectLayout r) r.AnchoredPosition = new Vector2(v.X, v.Y);
                    else target.Transform.LocalPosition = new Vector2(v.X, v.Y);
                    break;
                case TrackProperty.Fade:
                    if (target.GetComponent<CanvasGroup>() is { } group) group.Alpha = v.X;
                    else if (target.GetComponent<Graphic>() is { } g) g.Color = g.Color.WithAlpha(v.X);
                    else if (target.GetComponent<Drawer>() is { } d) d.Color = d.Color.WithAlpha(v.X);
                    break;
                case TrackProperty.Color:
                    var color = new Color(v.X, v.Y, v.Z, v.W);
                    if (target.GetComponent<Graphic>() is { } graphic) graphic.Color = color;
                    else if (target.GetComponent<Drawer>() is { } drawer) drawer.Color = color;
                    break;
                case TrackProperty.Picture:
                    if (time < track.Start) break;
                    if (target.GetComponent<Image>() is { } image) image.Picture = track.Picture;
                    else if (target.GetComponent<SpriteDrawer>() is { } sprite) sprite.Picture = track.Picture;
                    break;
                case TrackProperty.Fill:
                    if (target.GetComponent<Image>() is { } fill) fill.FillAmount = v.X;
                    break;
            }
        }
    }

    /// <summary>Methods that events call, looked up once per type and name.</summary>
    private static class EventMethods
    {
        private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

        public static MethodInfo? Find(Type type, string name)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue((type, name), out var m)) return m;
                for (var t = type; t is not null && m is null && t != typeof(Component); t = t.BaseType)
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                Cache[(type, name)] = m;
                return m;
            }
        }
    }
}

/// <summary>The animators of one game, stepped after the tweens each frame.</summary>
internal sealed class AnimationSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _buffer = new Animator[16];

    private AnimationSystem(Game game)
    {
        Game = game;
        game.AddSystem(FramePhase.Tweens, Step, order: 100);
    }

    public Game Game { get; }

    public static AnimationSystem? For(Game? game) => game is null ? null : PerGame<AnimationSystem>.Get(game, static g => new AnimationSystem(g));

    public void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    public void Remove(Animator a) => _animators.Remove(a);

    private void Step()
    {
        var count = _animators.Count;
        if (_buffer.Length < count) _buffer = new Animator[Math.Max(count, _buffer.Length * 2)];
        _animators.CopyTo(_buffer);
        for (var i = 0; i < count; i++)
        {
            var a = _buffer[i];
            _buffer[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try { a.Step(Game.Time); }
            catch (Exception ex) { Log.Exception(ex, $"Animator: '{a.Name}' failed this frame"); }
        }
    }
}

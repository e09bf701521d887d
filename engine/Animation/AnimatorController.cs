namespace tevro.engine;

public enum ParameterKind : byte
{
    /// <summary>Set until a transition that asks for it is taken, which clears it.</summary>
    Trigger,
    Bool,
    Int,
}

public enum IntCompare : byte { Equal, NotEqual, Greater, Less }

/// <summary>A named state of a controller: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Transitions = new();

    internal AnimatorState(string name, int index, AnimationClip? clip, float speed)
    {
        Name = name;
        Index = index;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    internal int Index { get; }
    /// <summary>None: an empty state, which ends at once.</summary>
    public AnimationClip? Clip { get; }
    public float Speed { get; }
}

/// <summary>
/// A move to another state, taken when all its conditions hold; with <see cref="AfterEnd"/> only once the
/// clip has played to its end (each cycle's end for a looping clip). Taking it clears its triggers.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly struct Condition(int parameter, ParameterKind kind, IntCompare compare, int value)
    {
        public readonly int Parameter = parameter;
        public readonly ParameterKind Kind = kind;
        public readonly IntCompare Compare = compare;
        public readonly int Value = value;

        public bool Holds(int current) => Kind switch
        {
            ParameterKind.Trigger => current != 0,
            ParameterKind.Bool => (current != 0) == (Value != 0),
            _ => Compare switch
            {
                IntCompare.Equal => current == Value,
                IntCompare.NotEqual => current != Value,
                IntCompare.Greater => current > Value,
                _ => current < Value,
            },
        };
    }

    private readonly AnimatorController _controller;
    internal readonly List<Condition> Conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState to)
    {
        _controller = controller;
        To = to;
    }

    public AnimatorState To { get; }
    public bool WaitsForEnd { get; private set; }
    internal bool HasTrigger { get; private set; }

    /// <summary>Taken only once the clip has reached its end.</summary>
    public AnimatorTransition AfterEnd()
    {
        WaitsForEnd = true;
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger)
    {
        HasTrigger = true;
        return Add(trigger, ParameterKind.Trigger, IntCompare.Equal, 1);
    }

    public AnimatorTransition WhenBool(string name, bool value) => Add(name, ParameterKind.Bool, IntCompare.Equal, value ? 1 : 0);

    public AnimatorTransition WhenInt(string name, IntCompare compare, int value) => Add(name, ParameterKind.Int, compare, value);

    private AnimatorTransition Add(string name, ParameterKind kind, IntCompare compare, int value)
    {
        var index = _controller.IndexOf(name);
        if (index < 0) throw new ArgumentException($"AnimatorController: no parameter '{name}'; add it first", nameof(name));
        if (_controller.Parameters[index].Kind != kind)
            throw new ArgumentException($"AnimatorController: '{name}' is a {_controller.Parameters[index].Kind}, not a {kind}", nameof(name));
        Conditions.Add(new Condition(index, kind, compare, value));
        return this;
    }
}

/// <summary>
/// The states, parameters and transitions that animators play; one controller can drive many animators,
/// each with its own parameter values. The first state added is where an animator starts.
/// </summary>
public sealed class AnimatorController
{
    internal readonly record struct Parameter(string Name, int Id, ParameterKind Kind, int Default);

    private readonly List<AnimatorState> _states = new();
    internal readonly List<Parameter> Parameters = new();
    internal readonly List<AnimatorTransition> AnyState = new();

    public IReadOnlyList<AnimatorState> States => _states;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, ParameterKind.Bool, value ? 1 : 0);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, ParameterKind.Int, value);

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindState(name) is not null) throw new ArgumentException($"AnimatorController: state '{name}' already exists", nameof(name));
        var state = new AnimatorState(name, _states.Count, clip, float.IsFinite(speed) ? speed : 1);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = FindState(from) ?? throw new ArgumentException($"AnimatorController: no state '{from}'", nameof(from));
        var t = new AnimatorTransition(this, Target(to));
        source.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition checked from every state, before the state's own.</summary>
    public AnimatorTransition AddTransitionFromAny(string to)
    {
        var t = new AnimatorTransition(this, Target(to));
        AnyState.Add(t);
        return t;
    }

    private AnimatorState Target(string to) => FindState(to) ?? throw new ArgumentException($"AnimatorController: no state '{to}'", nameof(to));

    internal int IndexOf(string name)
    {
        for (var i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }

    internal int IndexOf(int id)
    {
        for (var i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Id == id) return i;
        return -1;
    }

    private AnimatorController AddParameter(string name, ParameterKind kind, int value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (IndexOf(name) >= 0) throw new ArgumentException($"AnimatorController: parameter '{name}' already exists", nameof(name));
        Parameters.Add(new Parameter(name, Animator.ParameterId(name), kind, value));
        return this;
    }
}

using System.Numerics;

namespace tevro.engine;

/// <summary>What a clip's track changes on its object.</summary>
public enum TrackProperty : byte
{
    /// <summary>The local scale.</summary>
    Scale,
    /// <summary>The anchored position of a canvas element, the local position of anything else.</summary>
    Move,
    /// <summary>The alpha of a canvas group, else of the graphic, else of the drawer.</summary>
    Fade,
    /// <summary>The colour of the graphic, else of the drawer.</summary>
    Color,
    /// <summary>The picture of the image, else of the sprite drawer, swapped at the track's start.</summary>
    Picture,
    /// <summary>The fill amount of the image.</summary>
    Fill,
}

/// <summary>
/// A timeline of tweens for an <see cref="Animator"/>'s state: each track moves one property of the
/// animator's object, or of a descendant named by a '/'-separated path, from a value to another over a part
/// of the clip; events call a method by name on the components of the animator's object when the clip
/// passes their time (<see cref="OnEnd"/> at its end). Before its start a track holds its first value when it
/// is the first track on its property, so a clip shows its opening pose from its first frame.
/// </summary>
public sealed class AnimationClip
{
    internal readonly struct Track(string path, TrackProperty property, float start, float duration, Ease ease, Vector4 from, Vector4 to, Picture? picture)
    {
        public readonly string Path = path;
        public readonly TrackProperty Property = property;
        public readonly float Start = start, Duration = duration;
        public readonly Ease Ease = ease;
        public readonly Vector4 From = from, To = to;
        public readonly Picture? Picture = picture;
        public bool Leads { get; init; }

        public Vector4 At(float time)
        {
            if (Duration <= 0) return time >= Start ? To : From;
            var t = Easing.Evaluate(Ease, Math.Clamp((time - Start) / Duration, 0, 1));
            return From + (To - From) * t;
        }
    }

    private readonly List<Track> _tracks = new();
    private readonly List<(float time, string method)> _events = new();
    private float _length;

    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Finite(length, nameof(length));
        Name = name;
        _length = Math.Max(0, length);
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds: the given length, stretched to the end of the last track or event.</summary>
    public float Length => _length;
    /// <summary>Plays again from the start at its end, firing its events each time.</summary>
    public bool Loop { get; }

    internal IReadOnlyList<Track> Tracks => _tracks;
    /// <summary>By time; end events come last, with the time <see cref="float.PositiveInfinity"/>.</summary>
    internal IReadOnlyList<(float time, string method)> Events => _events;

    public AnimationClip Scale(string path, Vector2 from, Vector2 to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(path, TrackProperty.Scale, new Vector4(from, 0, 0), new Vector4(to, 0, 0), start, duration, ease);

    public AnimationClip Move(string path, Vector2 from, Vector2 to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(path, TrackProperty.Move, new Vector4(from, 0, 0), new Vector4(to, 0, 0), start, duration, ease);

    public AnimationClip Fade(string path, float from, float to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(path, TrackProperty.Fade, new Vector4(from), new Vector4(to), start, duration, ease);

    public AnimationClip Tint(string path, Color from, Color to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(path, TrackProperty.Color, new Vector4(from.r, from.g, from.b, from.a), new Vector4(to.r, to.g, to.b, to.a), start, duration, ease);

    public AnimationClip Fill(string path, float from, float to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(path, TrackProperty.Fill, new Vector4(from), new Vector4(to), start, duration, ease);

    /// <summary>Shows <paramref name="picture"/> from <paramref name="at"/> seconds on.</summary>
    public AnimationClip SwapPicture(string path, float at, Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return Add(path, TrackProperty.Picture, Vector4.Zero, Vector4.One, at, 0, Ease.Linear, picture);
    }

    /// <summary>Calls the method named <paramref name="method"/> (no parameters) on every component of the animator's object that has one.</summary>
    public AnimationClip Event(float time, string method)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Finite(time, nameof(time));
        var at = Math.Max(0, time);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].time > at) i--;
        _events.Insert(i, (at, method));
        _length = Math.Max(_length, at);
        return this;
    }

    /// <summary>An event at the clip's end, wherever later tracks put it.</summary>
    public AnimationClip OnEnd(string method)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        _events.Add((float.PositiveInfinity, method));
        return this;
    }

    private static void Finite(float seconds, string name)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(name, seconds, "AnimationClip: times must be finite seconds");
    }

    private AnimationClip Add(string path, TrackProperty property, Vector4 from, Vector4 to, float start, float duration, Ease ease, Picture? picture = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Finite(start, nameof(start));
        Finite(duration, nameof(duration));
        start = Math.Max(0, start);
        duration = Math.Max(0, duration);
        var leads = !_tracks.Any(t => t.Path == path && t.Property == property && t.Start <= start);
        var track = new Track(path, property, start, duration, ease, from, to, picture) { Leads = leads };
        // Kept by start, so a later track on a property overrides an earlier one from its start on.
        var i = _tracks.Count;
        while (i > 0 && _tracks[i - 1].Start > start) i--;
        if (leads)
            for (var k = i; k < _tracks.Count; k++)
                if (_tracks[k].Path == path && _tracks[k].Property == property && _tracks[k].Leads) _tracks[k] = _tracks[k] with { Leads = false };
        _tracks.Insert(i, track);
        _length = Math.Max(_length, start + duration);
        return this;
    }
}

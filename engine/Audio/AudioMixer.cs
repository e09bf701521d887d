namespace tevro.engine;

/// <summary>
/// A tree of groups under one master group, each with a volume in decibels; an exposed parameter is a name
/// for one group's volume. At <see cref="SilenceDb"/> or below a group is silent.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterGroup = "Master")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Master = new AudioMixerGroup(this, masterGroup, null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when none), its volume exposed as <paramref name="volumeParameter"/> when given.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        if (volumeParameter is not null && _parameters.ContainsKey(volumeParameter))
            throw new ArgumentException($"the mixer already exposes '{volumeParameter}'", nameof(volumeParameter));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        if (volumeParameter is not null) _parameters[volumeParameter] = group;
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    public bool HasParameter(string parameter) => _parameters.ContainsKey(parameter);

    /// <summary>Sets an exposed volume, kept within [-80, 20] dB; false when the mixer has no such parameter or the value is not a number.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (float.IsNaN(decibels) || !_parameters.TryGetValue(parameter, out var group)) return false;
        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>An exposed volume; false (and 0) when the mixer has no such parameter.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (_parameters.TryGetValue(parameter, out var group))
        {
            decibels = group.VolumeDb;
            return true;
        }
        decibels = 0;
        return false;
    }

    /// <summary>The amplitude factor of a level in decibels: 1 at 0 dB, 0 at or below -80 dB.</summary>
    public static float DbToGain(float decibels) => decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => Name;
}

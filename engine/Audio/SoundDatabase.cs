namespace tevro.engine;

/// <summary>A named set of sounds, found by sound name.</summary>
public sealed class SoundDatabase
{
    public SoundDatabase(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public List<SoundSettings> Sounds { get; } = new();

    public SoundDatabase Add(SoundSettings sound)
    {
        Sounds.Add(sound);
        return this;
    }

    /// <summary>The first sound with that name, or none.</summary>
    public SoundSettings? Find(string soundName) => Sounds.Find(s => s.soundName == soundName);
}

namespace tevro.engine;

/// <summary>Sounds by name, registered in code (synthesised clips).</summary>
public static class AudioClips
{
    private static readonly NamedRegistry<AudioClip> Registry = new();

    public static void Register(AudioClip clip) => Registry.Register(clip.Name, clip);

    public static AudioClip? Get(string name) => Registry.Get(name);

    public static bool Contains(string name) => Registry.Contains(name);
}

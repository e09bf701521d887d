namespace tevro.engine;

/// <summary>One sound of a sound database: the clip to play and how.</summary>
public sealed class SoundSettings
{
    public string soundName = "";
    /// <summary>Name of a clip in <see cref="AudioClips"/>.</summary>
    public string clip = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public float spatialBlend;
    /// <summary>Name of a group of the main mixer; none plays straight to the output.</summary>
    public string? outputGroup;
}

namespace tevro.engine;

/// <summary>What a player component plays: a database sound by names, or a clip with its output group.</summary>
public sealed class SoundEntry
{
    /// <summary>The name the outside audio manager kind is logged with.</summary>
    public const string AudioManagerName = "AudioManager";

    public string databaseName = "";
    public string soundName = "";
    public SoundSourceKind source = SoundSourceKind.Database;
    public AudioClip? clip;
    public AudioMixerGroup? outputGroup;

    public static SoundEntry FromDatabase(string databaseName, string soundName) =>
        new() { databaseName = databaseName, soundName = soundName, source = SoundSourceKind.Database };

    public static SoundEntry FromClip(AudioClip clip, AudioMixerGroup? outputGroup) =>
        new() { soundName = clip.Name, source = SoundSourceKind.Clip, clip = clip, outputGroup = outputGroup };

    public override string ToString() => source == SoundSourceKind.Clip ? $"clip {clip?.Name}" : $"{databaseName}/{soundName}";
}

namespace tevro.engine;

/// <summary>The audio of the running game: where it plays and its main mixer.</summary>
public static class Audio
{
    private static AudioSystem S => AudioSystem.For(Game.Current);

    /// <summary>The output; silent until a host opens a sound card.</summary>
    public static IAudioDevice Device
    {
        get => S.Device;
        set => S.Device = value ?? SilentAudioDevice.Instance;
    }

    /// <summary>Groups "Master", "Music", "SFX" and "InGameSFX" (under "SFX"), exposing "music", "sfx" and "ingame-sfx".</summary>
    public static AudioMixer MainMixer => S.MainMixer;

    /// <summary>A group of the main mixer by name, or none.</summary>
    public static AudioMixerGroup? FindGroup(string? name) => name is null ? null : S.MainMixer.FindGroup(name);

    /// <summary>Pauses and resumes every sound of the game, those that start meanwhile included.</summary>
    public static bool Paused
    {
        get => S.Paused;
        set => S.Paused = value;
    }

    /// <summary>Sources playing now.</summary>
    public static int PlayingCount => S.PlayingCount;

    /// <summary>Sets the device of a game that may not be the current one (a host opening for it).</summary>
    public static void UseDevice(Game game, IAudioDevice device) => AudioSystem.For(game).Device = device ?? SilentAudioDevice.Instance;

    internal static SceneObject SoundRoot => S.SoundRoot;
}

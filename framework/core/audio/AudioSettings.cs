namespace tevro;

/// <summary>What the audio reads from the game's configuration and the player's switches.</summary>
public interface IAudioSettings
{
    /// <summary>The mixer group whose mixer holds the volume parameters; none when not configured.</summary>
    string? MainMixer { get; }
    string MusicParam { get; }
    string SfxParam { get; }
    string IngameSfxParam { get; }
    bool VerboseLog { get; }
    /// <summary>The player's haptic switch.</summary>
    bool HapticOn { get; }
}

/// <summary>
/// Where the audio finds its settings. The audio sits on the ground floor and reads no record of the
/// floors above; the boot composition points <see cref="Source"/> at the configuration and the player's data.
/// </summary>
public static class AudioSettings
{
    public static IAudioSettings Source { get; set; } = new Defaults();

    private sealed class Defaults : IAudioSettings
    {
        public string? MainMixer => null;
        public string MusicParam => "music";
        public string SfxParam => "sfx";
        public string IngameSfxParam => "ingame-sfx";
        public bool VerboseLog => false;
        public bool HapticOn => false;
    }
}

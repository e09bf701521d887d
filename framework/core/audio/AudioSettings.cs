using tevro.engine;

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
    /// <summary>The settings linked for the process; a game may register its own.</summary>
    public static IAudioSettings Source { get; set; } = new Defaults();

    /// <summary>The settings of the running game: those registered on it, else <see cref="Source"/>.</summary>
    public static IAudioSettings Current => Game.Current?.Services.Find<IAudioSettings>() ?? Source;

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

using tevro.engine;

namespace tevro;

/// <summary>
/// Plays a sound cue, never over its own cue still sounding; with <see cref="singleChannel"/> a sound starts at
/// most once per <see cref="skipDuration"/> of game time across every player of it. Hooks as <see cref="SoundPlayer"/>.
/// </summary>
public class SoundCuePlayer : SoundPlayer
{
    // Frames of 1/60 s add up to a hair under a tenth of a second.
    private const double WindowTolerance = 1e-6;

    public bool singleChannel;
    public float skipDuration = 0.1f;
    public SoundEntry? soundData;
    private SoundController? soundController;
    private int id = -1;

    // Per sound id, the game time its skip window ends. Keeping the end rather than a flag means no routine has
    // to clear it, so a player disabled inside the window cannot silence the sound for the rest of the run.
    private sealed class Channels : Dictionary<int, double> { }
    private static Channels playingChannels => GameServices.Current.GetOrAdd(static _ => new Channels());

    /// <summary>The sound's id: a clip by its name, a database sound by both names; -1 for any other kind.</summary>
    public int Id
    {
        get
        {
            if (id != -1) return id;
            switch (soundData?.source)
            {
                case SoundSourceKind.Clip when soundData.clip is { } clip:
                    return id = clip.Name.GetHashCode();
                case SoundSourceKind.Database:
                    return id = unchecked(soundData.databaseName.GetHashCode() + soundData.soundName.GetHashCode());
                default:
                    return -1;
            }
        }
    }

    /// <summary>The controller of the cue playing now, or none.</summary>
    public SoundController? SoundController => soundController;

    /// <summary>Whether the sound with that id is inside its skip window now.</summary>
    public static bool IsChannelHeld(int soundId) => playingChannels.TryGetValue(soundId, out var end) && Now + WindowTolerance < end;

    private static double Now => Game.Current?.Time.ScaledTime ?? 0;

    public SoundCuePlayer() : base(playOnStart: false) { }

    public override void Play()
    {
        if (soundController is { IsPlaying: true }) return;
        if (soundData is null)
        {
            Log.Warning($"SoundCuePlayer: '{Name}' has no sound to play");
            return;
        }
        if (singleChannel)
        {
            var key = Id;
            if (IsChannelHeld(key)) return;
            if (StartCue()) playingChannels[key] = Now + skipDuration;
        }
        else StartCue();
    }

    public void Stop()
    {
        if (soundController is { IsPlaying: true } c) c.Stop();
    }

    private bool StartCue()
    {
        var controller = StartSound(soundData!);
        if (controller is null) return false;
        soundController = controller;
        controller.StopCallback = OnSoundStopped;
        return true;
    }

    private void OnSoundStopped(SoundController controller)
    {
        if (soundController == controller) soundController = null;
    }
}

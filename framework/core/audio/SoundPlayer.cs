using tevro.engine;

namespace tevro;

/// <summary>
/// Base of the music and cue players. Start marks the player initialized and, with <see cref="playOnStart"/>,
/// plays at once or after <see cref="delayOnStart"/> seconds that ignore the time scale; a later enable does the same.
/// </summary>
public abstract class SoundPlayer : Component
{
    public float delayOnStart;
    public bool playOnStart;
    /// <summary><see cref="loop"/>, <see cref="volume"/>, <see cref="pitch"/> and <see cref="spatialBlend"/> apply to direct clips; database sounds keep their stored settings.</summary>
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public float spatialBlend;
    private bool initialized;

    protected SoundPlayer(bool playOnStart) => this.playOnStart = playOnStart;

    public abstract void Play();

    protected override void Start()
    {
        initialized = true;
        PlayOnStart();
    }

    protected override void OnEnable()
    {
        if (initialized) PlayOnStart();
    }

    private void PlayOnStart()
    {
        if (!playOnStart) return;
        if (delayOnStart > 0) Tweens.DelayedCall(delayOnStart, Play, unscaled: true).SetTarget(this);
        else Play();
    }

    /// <summary>Starts an entry's sound by its source kind; none for the outside manager's kind or when the sound cannot start.</summary>
    protected SoundController? StartSound(SoundEntry entry)
    {
        switch (entry.source)
        {
            case SoundSourceKind.Database:
                return SoundDatabases.Play(entry.databaseName, entry.soundName);
            case SoundSourceKind.Clip:
                return SoundController.Play(entry.clip, entry.outputGroup, volume, pitch, loop, spatialBlend);
            default:
                if (AudioSettings.Current.VerboseLog) Log.Info("Play '" + entry.soundName + "' with " + SoundEntry.AudioManagerName);
                return null;
        }
    }
}

using tevro.engine;

namespace tevro;

/// <summary>Starts the sound of an entry by its source kind, for the music and cue players.</summary>
internal static class SoundStarter
{
    /// <summary>The controller of the started sound; none for the outside manager kind or when the sound cannot start.</summary>
    public static SoundController? Start(SoundEntry entry, float volume, float pitch, bool loop, float spatialBlend)
    {
        switch (entry.source)
        {
            case SoundSourceKind.Database:
                // Database sounds keep the settings stored with them.
                return SoundDatabases.Play(entry.databaseName, entry.soundName);
            case SoundSourceKind.Clip:
                return SoundController.Play(entry.clip, entry.outputGroup, volume, pitch, loop, spatialBlend);
            default:
                if (GlobalConfig.Ins is { VerboseLog: true }) Log.Info("Play '" + entry.soundName + "' with " + SoundEntry.AudioManagerName);
                return null;
        }
    }
}

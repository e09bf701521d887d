namespace tevro.engine;

/// <summary>The sound databases by name, and playing their sounds.</summary>
public static class SoundDatabases
{
    private static readonly NamedRegistry<SoundDatabase> Registry = new();

    public static void Register(SoundDatabase database) => Registry.Register(database.Name, database);

    public static SoundDatabase? Get(string name) => Registry.Get(name);

    /// <summary>Plays a sound with the settings stored for it; none (with a logged error) when the database, the sound or its clip is unknown.</summary>
    public static SoundController? Play(string databaseName, string soundName)
    {
        if (Get(databaseName) is not { } database)
        {
            Log.Error($"SoundDatabases: no sound database named '{databaseName}'");
            return null;
        }
        if (database.Find(soundName) is not { } sound)
        {
            Log.Error($"SoundDatabases: '{databaseName}' has no sound named '{soundName}'");
            return null;
        }
        if (AudioClips.Get(sound.clip) is not { } clip)
        {
            Log.Error($"SoundDatabases: the clip '{sound.clip}' of '{databaseName}/{soundName}' is not registered");
            return null;
        }
        return SoundController.Play(clip, Audio.FindGroup(sound.outputGroup), sound.volume, sound.pitch, sound.loop, sound.spatialBlend, soundName);
    }
}

namespace tevro.engine;

/// <summary>Where a sound entry's sound comes from.</summary>
public enum SoundSourceKind
{
    /// <summary>A sound of a sound database, played with the settings stored there.</summary>
    Database,
    /// <summary>A clip given directly, played on its output group.</summary>
    Clip,
    /// <summary>Handed to an outside audio manager; this engine has none, so it is not played.</summary>
    AudioManager,
}

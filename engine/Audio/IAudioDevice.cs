namespace tevro.engine;

/// <summary>Where sound goes: a sound card through the host, or nowhere. The engine keeps the play time itself.</summary>
public interface IAudioDevice
{
    /// <summary>A short name for logs.</summary>
    string Name { get; }
    /// <summary>True when what it plays can be heard.</summary>
    bool IsAudible { get; }
    /// <summary>Starts a clip; none when the device cannot play it (it is then silent but still "plays" in the engine).</summary>
    IAudioVoice? Start(AudioClip clip, float gain, float pitch, bool loop);
}

namespace tevro.engine;

/// <summary>One clip sounding on a device.</summary>
public interface IAudioVoice
{
    /// <summary>Called once a frame while the source plays, with its gain after the mixer.</summary>
    void Update(float gain, float pitch);
    void Stop();
    /// <summary>Holds the clip where it is, or goes on from there.</summary>
    void SetPaused(bool paused) { }
}

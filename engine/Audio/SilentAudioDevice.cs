namespace tevro.engine;

/// <summary>The device of headless runs and of machines without a sound card: every clip plays in silence.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    private SilentAudioDevice() { }

    public string Name => "silent";
    public bool IsAudible => false;
    public IAudioVoice? Start(AudioClip clip, float gain, float pitch, bool loop) => null;
}

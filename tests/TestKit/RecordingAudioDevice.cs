using tevro.engine;

namespace tevro.testkit;

/// <summary>An audio device that plays nothing and remembers what it was asked to play.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed class Voice(AudioClip clip, float gain, float pitch, bool loop) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public float Gain { get; private set; } = gain;
        public float Pitch { get; private set; } = pitch;
        public bool Stopped { get; private set; }
        public bool Paused { get; private set; }
        public void Update(float gain, float pitch) { Gain = gain; Pitch = pitch; }
        public void SetPaused(bool paused) => Paused = paused;
        public void Stop() => Stopped = true;
    }

    public List<Voice> Started { get; } = new();

    public string Name => "recording";
    public bool IsAudible => true;

    public IAudioVoice? Start(AudioClip clip, float gain, float pitch, bool loop)
    {
        var v = new Voice(clip, gain, pitch, loop);
        Started.Add(v);
        return v;
    }

    /// <summary>How many times a clip of that name was started.</summary>
    public int StartsOf(string clipName) => Started.Count(v => v.Clip.Name == clipName);

    /// <summary>Makes this the device of the running game.</summary>
    public static RecordingAudioDevice Install()
    {
        var device = new RecordingAudioDevice();
        Audio.Device = device;
        return device;
    }
}

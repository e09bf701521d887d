using Raylib_cs;
using tevro.engine;

namespace tevro.host;

/// <summary>
/// The sound card through Raylib. Each clip is uploaded once; each voice is an alias that shares its samples,
/// so one clip can sound several times at once. When no device opens the game keeps the silent device.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly Game _game;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly HashSet<Voice> _voices = new();
    private bool _open = true;

    private RaylibAudio(Game game) => _game = game;

    public string Name => "raylib";
    public bool IsAudible => _open;

    /// <summary>Opens the default sound card for the game; none (the game stays silent) when there is none.</summary>
    public static RaylibAudio? Open(Game game)
    {
        if (SoundCardProbe.Problem() is { } problem)
        {
            Log.Warning($"RaylibAudio: {problem}; the game plays silently");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("RaylibAudio: no audio device could be opened; the game plays silently");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"RaylibAudio: the audio library could not be loaded ({ex.Message}); the game plays silently");
            return null;
        }
        var device = new RaylibAudio(game);
        Audio.UseDevice(game, device);
        return device;
    }

    public unsafe IAudioVoice? Start(AudioClip clip, float gain, float pitch, bool loop)
    {
        if (!_open) return null;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            fixed (short* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                // The samples are copied into the device's own buffer.
                sound = Raylib.LoadSoundFromWave(wave);
            }
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Error($"RaylibAudio: the clip '{clip.Name}' could not be loaded; it plays silently");
                return null;
            }
            _sounds[clip] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        var voice = new Voice(this, alias, loop);
        _voices.Add(voice);
        voice.Update(gain, pitch);
        Raylib.PlaySound(alias);
        return voice;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (var v in _voices.ToArray()) v.Stop();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Audio.UseDevice(_game, SilentAudioDevice.Instance);
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(RaylibAudio owner, Sound alias, bool loop) : IAudioVoice
    {
        private bool _stopped;

        public void Update(float gain, float pitch)
        {
            if (_stopped) return;
            Raylib.SetSoundVolume(alias, gain);
            Raylib.SetSoundPitch(alias, pitch);
            // A device sound plays once; a looping source starts it again when it runs out.
            if (loop && !Raylib.IsSoundPlaying(alias)) Raylib.PlaySound(alias);
        }

        public void SetPaused(bool paused)
        {
            if (_stopped) return;
            if (paused) Raylib.PauseSound(alias);
            else Raylib.ResumeSound(alias);
        }

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            owner._voices.Remove(this);
        }
    }
}

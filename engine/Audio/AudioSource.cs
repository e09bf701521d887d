namespace tevro.engine;

/// <summary>
/// Plays a clip through a mixer group. The engine counts the play time on the unscaled clock (times the pitch),
/// so a sound ends at the same frame with or without a sound card. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private IAudioVoice? _voice;
    private AudioSystem? _system;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Where the source is mixed; straight to the output when none.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Linear volume in [0, 1].</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed factor in [0.01, 3].</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0.01f, 3f); }

    /// <summary>0 is a flat sound, 1 a positioned one; kept for settings, the output is always flat.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsNaN(value) ? _spatialBlend : Math.Clamp(value, 0f, 1f); }

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }
    /// <summary>The amplitude factor after the mixer.</summary>
    public float OutputGain => _volume * (OutputGroup?.Gain ?? 1f);

    /// <summary>Raised when playing ends: the clip ran out, or <see cref="Stop"/>.</summary>
    public event Action<AudioSource>? Finished;

    internal int StartFrame;

    /// <summary>Plays the clip from its start; a source already playing starts again.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"AudioSource: '{Name}' has no clip to play");
            return;
        }
        var game = SceneObject.Game;
        if (game is null || !IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource: '{Name}' cannot play while its object is inactive");
            return;
        }
        var system = AudioSystem.For(game);
        if (IsPlaying) End(raise: false);
        Time = 0;
        IsPlaying = true;
        StartFrame = game.Time.FrameCount;
        try { _voice = system.Device.Start(Clip, OutputGain, _pitch, Loop); }
        catch (Exception ex)
        {
            _voice = null;
            Log.Exception(ex, $"AudioSource: the {system.Device.Name} device could not start '{Clip.Name}'; it plays silently");
        }
        _system = system;
        system.Add(this);
        if (system.Paused) HoldVoice(true);
    }

    internal void HoldVoice(bool paused)
    {
        try { _voice?.SetPaused(paused); }
        catch (Exception ex) { Log.Exception(ex, $"AudioSource: the device failed to pause '{Clip?.Name}'"); _voice = null; }
    }

    public void Stop()
    {
        if (IsPlaying) End(raise: true);
    }

    /// <summary>Once a frame while playing: count the time and send the volume to the device.</summary>
    internal void Advance(double dt)
    {
        var clip = Clip;
        if (clip is null) { End(raise: true); return; }
        Time += (float)(dt * _pitch);
        if (Time >= clip.Length)
        {
            if (!Loop || clip.Length <= 0) { End(raise: true); return; }
            Time %= clip.Length;
        }
        try { _voice?.Update(OutputGain, _pitch); }
        catch (Exception ex) { Log.Exception(ex, $"AudioSource: the device failed on '{clip.Name}'"); _voice = null; }
    }

    private void End(bool raise)
    {
        IsPlaying = false;
        var voice = _voice;
        _voice = null;
        try { voice?.Stop(); }
        catch (Exception ex) { Log.Exception(ex, "AudioSource: the device failed to stop a sound"); }
        _system?.Remove(this);
        _system = null;
        if (!raise) return;
        try { Finished?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"AudioSource: a listener of '{Name}' failed"); }
    }

    // A copy of a playing source starts silent and with no listeners of the original's sound.
    protected override void Awake()
    {
        IsPlaying = false;
        Time = 0;
        _voice = null;
        _system = null;
        Finished = null;
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}

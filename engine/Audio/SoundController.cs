namespace tevro.engine;

/// <summary>
/// One sound playing on an object of its own under the kept sound root. When the sound ends or is stopped the
/// controller reports it once through <see cref="StopCallback"/> and its object is destroyed.
/// </summary>
public sealed class SoundController : Component
{
    private bool _finished;

    public AudioSource Source { get; private set; } = null!;

    /// <summary>The one listener of the end of the sound.</summary>
    public Action<SoundController>? StopCallback { get; set; }

    /// <summary>The sound has not ended nor been stopped.</summary>
    public bool IsPlaying => !_finished && IsAlive;

    /// <summary>Plays a clip on a new object; none when the clip is missing.</summary>
    public static SoundController? Play(AudioClip? clip, AudioMixerGroup? group, float volume = 1f, float pitch = 1f, bool loop = false, float spatialBlend = 0f, string? name = null)
    {
        if (clip is null)
        {
            Log.Warning("SoundController: no clip to play");
            return null;
        }
        var o = new SceneObject("Sound " + (name ?? clip.Name), Audio.SoundRoot);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputGroup = group;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Loop = loop;
        source.SpatialBlend = spatialBlend;
        var controller = o.AddComponent<SoundController>();
        controller.Source = source;
        source.Finished += controller.OnSourceFinished;
        source.Play();
        if (!source.IsPlaying)
        {
            SceneObject.Destroy(o);
            return null;
        }
        return controller;
    }

    public void Stop()
    {
        if (_finished) return;
        if (Source is { IsPlaying: true }) Source.Stop();
        else Finish();
    }

    private void OnSourceFinished(AudioSource _) => Finish();

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        var callback = StopCallback;
        StopCallback = null;
        try { callback?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "SoundController: the stop callback failed"); }
        if (SceneObject is { IsAlive: true } o) SceneObject.Destroy(o);
    }

    protected override void OnDestroy() => Finish();
}

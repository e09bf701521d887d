using tevro.engine;

namespace tevro;

/// <summary>Mutes and unmutes the volume parameters of the main mixer with short linear fades.</summary>
public static class MixerVolume
{
    public const float MutedDb = -80f;
    public const float UnmutedDb = 0f;

    // The last fade started per parameter, so a new fade replaces a running one instead of fighting it.
    private sealed class FadeTable() : Dictionary<string, Tween>(StringComparer.Ordinal);
    private static FadeTable Fades => GameServices.Current.GetOrAdd(static _ => new FadeTable());

    private static IAudioSettings Config => AudioSettings.Current;

    public static string MusicParam => Config.MusicParam;
    public static string SfxParam => Config.SfxParam;
    public static string IngameSfxParam => Config.IngameSfxParam;

    /// <summary>The mixer the configured main group belongs to; none when the configuration names no group of ours.</summary>
    private static AudioMixer? Mixer => Audio.FindGroup(Config.MainMixer)?.Mixer;

    public static void ToMute(string volumeParam, float duration = 0.5f) => FadeTo(volumeParam, MutedDb, duration);

    public static void ToUnmute(string volumeParam, float duration = 0.5f) => FadeTo(volumeParam, UnmutedDb, duration);

    /// <summary>Sets a parameter at once, in decibels; nothing happens when the mixer lacks it.</summary>
    public static void SetVolume(string volumeParam, float volume) => Mixer?.SetFloat(volumeParam, volume);

    /// <summary>A parameter's value in decibels; 0 when the mixer lacks it.</summary>
    public static float GetVolume(string volumeParam) => Mixer is { } m && m.GetFloat(volumeParam, out var v) ? v : 0f;

    private static void FadeTo(string volumeParam, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(volumeParam);
        if (Fades.Remove(volumeParam, out var running)) running.Kill();
        var from = GetVolume(volumeParam);
        // Duration 0 means at once: the boot mutes before any sound of the frame can start.
        if (!(duration > 0))
        {
            SetVolume(volumeParam, target);
            return;
        }
        var fade = Tweens.To(() => from, v => SetVolume(volumeParam, v), target, duration).SetEase(Ease.Linear);
        fade.OnKill(() =>
        {
            if (Fades.TryGetValue(volumeParam, out var current) && current == fade) Fades.Remove(volumeParam);
        });
        Fades[volumeParam] = fade;
    }
}

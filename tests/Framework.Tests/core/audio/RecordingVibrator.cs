/*
 * Stands in for the platform vibrator by turning each call into one string in Calls, in call
 * order, so tests can compare whole sequences as text.
 */
using tevro.platform;

namespace tevro.tests.core.audio;

/// <summary>A vibrator of a given system level that writes down every call.</summary>
internal sealed class RecordingVibrator(int apiLevel) : IVibrator
{
    public List<string> Calls { get; } = new();
    public int ApiLevel => apiLevel;

    public void Vibrate(long milliseconds) => Calls.Add($"vibrate {milliseconds}");
    public void Vibrate(long[] pattern, int repeat) => Calls.Add($"vibrate [{string.Join(",", pattern)}] {repeat}");
    public void VibrateOneShot(long milliseconds, int amplitude) => Calls.Add($"one-shot {milliseconds} {amplitude}");
    /// <summary>
    /// Null amplitudes leave out the second bracket: timings [0,10] with repeat 0 give "waveform
    /// [0,10] 0".
    /// </summary>
    public void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat) =>
        Calls.Add($"waveform [{string.Join(",", timings)}]" + (amplitudes is null ? "" : $" [{string.Join(",", amplitudes)}]") + $" {repeat}");
    public void Cancel() => Calls.Add("cancel");
    public void DefaultVibrate() => Calls.Add("default");
}

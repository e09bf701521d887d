namespace tevro.platform;

/// <summary>A desktop has no vibrator: every call does nothing, and it reports no system level.</summary>
public sealed class DesktopVibrator : IVibrator
{
    public int ApiLevel => 0;
    public void Vibrate(long milliseconds) { }
    public void Vibrate(long[] pattern, int repeat) { }
    public void VibrateOneShot(long milliseconds, int amplitude) { }
    public void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat) { }
    public void Cancel() { }
    public void DefaultVibrate() { }
}

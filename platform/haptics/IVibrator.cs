namespace tevro.platform;

/// <summary>
/// The device's vibrator, shaped after a phone's vibrator service: plain calls that every system level has,
/// and effects with amplitudes from API level 26.
/// </summary>
public interface IVibrator
{
    /// <summary>The system's API level; 0 where the machine reports none.</summary>
    int ApiLevel { get; }

    /// <summary>The plain "vibrate" for a duration, on every level.</summary>
    void Vibrate(long milliseconds);

    /// <summary>The plain pattern "vibrate": off and on timings starting with a wait; -1 plays it once.</summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>A one-shot effect with an amplitude in 1-255 (level 26 and above).</summary>
    void VibrateOneShot(long milliseconds, int amplitude);

    /// <summary>A waveform effect, with amplitudes in 0-255 or without (level 26 and above).</summary>
    void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat);

    void Cancel();

    /// <summary>The short vibration the system gives by default.</summary>
    void DefaultVibrate();
}

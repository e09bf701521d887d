/*
 * Translates a haptic type into a fixed one-shot or waveform and sends it to the vibrator
 * registered with the game's services. DoHaptic picks the timings and amplitudes, and the
 * AndroidVibrate overloads choose the call by API level: from level 26 the amplitudes go along,
 * below it only the durations do. The level is cached together with the vibrator that reported it,
 * so replacing the vibrator makes the next call ask again.
 */
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>Turns haptic types into vibrator calls: one-shots and patterns with amplitudes where the system has them.</summary>
public static class Vibration
{
    public const long LightDuration = 20;
    public const long MediumDuration = 40;
    public const long HeavyDuration = 80;
    public const int LightAmplitude = 40;
    public const int MediumAmplitude = 120;
    public const int HeavyAmplitude = 255;

    /// <summary>The level from which effects with amplitudes exist.</summary>
    private const int EffectsLevel = 26;

    /// <summary>
    /// Timings are milliseconds that alternate between pause and vibration, beginning with a pause;
    /// the leading 0 makes the vibration start at once. The amplitude array beside each pattern has
    /// one entry per timing, with 0 for the pauses.
    /// </summary>
    private static readonly long[] LightImpactPattern = { 0, LightDuration };
    private static readonly int[] LightImpactAmplitudes = { 0, LightAmplitude };
    private static readonly long[] MediumImpactPattern = { 0, MediumDuration };
    private static readonly int[] MediumImpactAmplitudes = { 0, MediumAmplitude };
    private static readonly long[] HeavyImpactPattern = { 0, HeavyDuration };
    private static readonly int[] HeavyImpactAmplitudes = { 0, HeavyAmplitude };
    /// <summary>
    /// Light, then heavy: 20 ms at 40, 20 ms of pause, 80 ms at 255, 120 ms in all.
    /// </summary>
    private static readonly long[] SuccessPattern = { 0, LightDuration, LightDuration, HeavyDuration };
    private static readonly int[] SuccessAmplitudes = { 0, LightAmplitude, 0, HeavyAmplitude };
    /// <summary>
    /// Heavy, then medium: 80 ms at 255, 20 ms of pause, 40 ms at 120, 140 ms in all.
    /// </summary>
    private static readonly long[] WarningPattern = { 0, HeavyDuration, LightDuration, MediumDuration };
    private static readonly int[] WarningAmplitudes = { 0, HeavyAmplitude, 0, MediumAmplitude };
    /// <summary>
    /// Four pulses of 40, 40, 80 and 20 ms with 20 ms pauses between them, 240 ms in all.
    /// </summary>
    private static readonly long[] FailurePattern = { 0, MediumDuration, LightDuration, MediumDuration, LightDuration, HeavyDuration, LightDuration, LightDuration };
    private static readonly int[] FailureAmplitudes = { 0, MediumAmplitude, 0, MediumAmplitude, 0, HeavyAmplitude, 0, LightAmplitude };

    // The API level is asked once per vibrator.
    private static IVibrator? _askedVibrator;
    private static int _sdkVersion = -1;

    /// <summary>The device's vibrator; a phone build or a test puts its own here.</summary>
    public static IVibrator Vibrator
    {
        get => GameServices.Current.Get<IVibrator>();
        set => GameServices.Current.Set(value);
    }

    public static void DoHaptic(HapticType type, bool defaultToRegularVibrate = false)
    {
        if (defaultToRegularVibrate)
        {
            Vibrator.DefaultVibrate();
            return;
        }
        // HapticType.None matches no case, so nothing vibrates. The -1 passed with the patterns
        // means that they play once, without repeating.
        switch (type)
        {
            case HapticType.Selection: AndroidVibrate(LightDuration, LightAmplitude); break;
            case HapticType.Success: AndroidVibrate(SuccessPattern, SuccessAmplitudes, -1); break;
            case HapticType.Warning: AndroidVibrate(WarningPattern, WarningAmplitudes, -1); break;
            case HapticType.Failure: AndroidVibrate(FailurePattern, FailureAmplitudes, -1); break;
            case HapticType.LightImpact: AndroidVibrate(LightImpactPattern, LightImpactAmplitudes, -1); break;
            case HapticType.MediumImpact: AndroidVibrate(MediumImpactPattern, MediumImpactAmplitudes, -1); break;
            case HapticType.HeavyImpact: AndroidVibrate(HeavyImpactPattern, HeavyImpactAmplitudes, -1); break;
        }
    }

    /// <summary>A medium vibration through the plain call, on every level.</summary>
    public static void DoVibrate() => Vibrator.Vibrate(MediumDuration);

    public static void AndroidVibrate(long milliseconds) => Vibrator.Vibrate(milliseconds);

    /// <param name="amplitude">1 to 255, or -1 for the device's default strength.</param>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        // Checked before the level is looked at, so a bad amplitude throws even on a system that
        // would ignore it. 0 is rejected as well.
        if (amplitude is not (-1 or (>= 1 and <= 255))) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "an amplitude is 1 to 255, or -1 for the default");
        if (AndroidSDKVersion() < EffectsLevel) Vibrator.Vibrate(milliseconds);
        else Vibrator.VibrateOneShot(milliseconds, amplitude);
    }

    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        // Without amplitudes the waveform call gets null, and only the timings shape the
        // vibration.
        if (AndroidSDKVersion() < EffectsLevel) Vibrator.Vibrate(pattern, repeat);
        else Vibrator.VibrateWaveform(pattern, null, repeat);
    }

    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(amplitudes);
        // The arrays are read in pairs, so a pattern of four timings needs four amplitudes, pauses
        // included.
        if (amplitudes.Length != pattern.Length) throw new ArgumentException("a pattern needs one amplitude per timing", nameof(amplitudes));
        if (AndroidSDKVersion() < EffectsLevel) Vibrator.Vibrate(pattern, repeat);
        else Vibrator.VibrateWaveform(pattern, amplitudes, repeat);
    }

    public static void AndroidCancelVibrations() => Vibrator.Cancel();

    /// <summary>The system's API level, asked once.</summary>
    public static int AndroidSDKVersion()
    {
        var vibrator = Vibrator;
        // Compared by reference: the same vibrator gets the cached level, another instance is
        // asked anew.
        if (!ReferenceEquals(vibrator, _askedVibrator))
        {
            // The level is stored before the vibrator is remembered; if reading it throws, the
            // next call asks again instead of returning a stale level.
            _sdkVersion = vibrator.ApiLevel;
            _askedVibrator = vibrator;
        }
        return _sdkVersion;
    }

    /// <summary>
    /// These answers are constants and do not look at the running device.
    /// </summary>
    public static bool Android() => true;
    public static bool iOS() => false;
    public static bool HapticsSupported() => false;

    // The iPhone side has nothing to do here.
    public static void iOSInitializeHaptics() { }
    public static void iOSReleaseHaptics() { }
    public static void iOSTriggerHaptics(HapticType type) { }
    public static string? iOSSDKVersion() => null;
}

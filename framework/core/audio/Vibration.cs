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

    private static readonly long[] LightImpactPattern = { 0, LightDuration };
    private static readonly int[] LightImpactAmplitudes = { 0, LightAmplitude };
    private static readonly long[] MediumImpactPattern = { 0, MediumDuration };
    private static readonly int[] MediumImpactAmplitudes = { 0, MediumAmplitude };
    private static readonly long[] HeavyImpactPattern = { 0, HeavyDuration };
    private static readonly int[] HeavyImpactAmplitudes = { 0, HeavyAmplitude };
    private static readonly long[] SuccessPattern = { 0, LightDuration, LightDuration, HeavyDuration };
    private static readonly int[] SuccessAmplitudes = { 0, LightAmplitude, 0, HeavyAmplitude };
    private static readonly long[] WarningPattern = { 0, HeavyDuration, LightDuration, MediumDuration };
    private static readonly int[] WarningAmplitudes = { 0, HeavyAmplitude, 0, MediumAmplitude };
    private static readonly long[] FailurePattern = { 0, MediumDuration, LightDuration, MediumDuration, LightDuration, HeavyDuration, LightDuration, LightDuration };
    private static readonly int[] FailureAmplitudes = { 0, MediumAmplitude, 0, MediumAmplitude, 0, HeavyAmplitude, 0, LightAmplitude };

    private static IVibrator _vibrator = new DesktopVibrator();
    private static int _sdkVersion = -1;

    /// <summary>The device's vibrator; a phone build or a test puts its own here.</summary>
    public static IVibrator Vibrator
    {
        get => _vibrator;
        set
        {
            _vibrator = value ?? new DesktopVibrator();
            _sdkVersion = -1;
        }
    }

    public static void DoHaptic(HapticType type, bool defaultToRegularVibrate = false)
    {
        if (defaultToRegularVibrate)
        {
            _vibrator.DefaultVibrate();
            return;
        }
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
    public static void DoVibrate() => _vibrator.Vibrate(MediumDuration);

    public static void AndroidVibrate(long milliseconds) => _vibrator.Vibrate(milliseconds);

    /// <param name="amplitude">1 to 255, or -1 for the device's default strength.</param>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (amplitude is not (-1 or (>= 1 and <= 255))) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "an amplitude is 1 to 255, or -1 for the default");
        if (AndroidSDKVersion() < EffectsLevel) _vibrator.Vibrate(milliseconds);
        else _vibrator.VibrateOneShot(milliseconds, amplitude);
    }

    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (AndroidSDKVersion() < EffectsLevel) _vibrator.Vibrate(pattern, repeat);
        else _vibrator.VibrateWaveform(pattern, null, repeat);
    }

    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(amplitudes);
        if (amplitudes.Length != pattern.Length) throw new ArgumentException("a pattern needs one amplitude per timing", nameof(amplitudes));
        if (AndroidSDKVersion() < EffectsLevel) _vibrator.Vibrate(pattern, repeat);
        else _vibrator.VibrateWaveform(pattern, amplitudes, repeat);
    }

    public static void AndroidCancelVibrations() => _vibrator.Cancel();

    /// <summary>The system's API level, asked once.</summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion == -1) _sdkVersion = _vibrator.ApiLevel;
        return _sdkVersion;
    }

    public static bool Android() => true;
    public static bool iOS() => false;
    public static bool HapticsSupported() => false;

    // The iPhone side has nothing to do here.
    public static void iOSInitializeHaptics() { }
    public static void iOSReleaseHaptics() { }
    public static void iOSTriggerHaptics(HapticType type) { }
    public static string? iOSSDKVersion() => null;
}

/*
 * Names the haptic effects that Vibration.DoHaptic maps to vibrator calls.
 */
namespace tevro;

public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}

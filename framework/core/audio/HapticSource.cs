using tevro.engine;

namespace tevro;

/// <summary>Plays a haptic pattern at most once per interval while the player's haptic switch (<see cref="IAudioSettings.HapticOn"/>) is on. Start resets the interval.</summary>
public class HapticSource : Component
{
    public HapticType type;
    public float interval = 1f;
    public DateTime lastTime;

    protected override void Start() => lastTime = DateTime.MinValue;

    public void Play()
    {
        if (!AudioSettings.Current.HapticOn) return;
        var now = Time.UtcNow;
        // Compared as a span so that the earliest date-time plus a negative interval cannot overflow.
        if (!((now - lastTime).TotalSeconds > interval)) return;
        lastTime = now;
        Vibration.DoHaptic(type);
    }
}

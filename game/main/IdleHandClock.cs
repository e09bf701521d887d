/// <summary>
/// When the idle hand hint shows and hides: first after <see cref="timeShowHand"/> seconds, then it stays
/// <see cref="timeOffHand"/> seconds and hides for <see cref="timeAutoShowHand"/>, over and over until reset.
/// </summary>
public sealed class IdleHandClock
{
    public float timeShowHand = 60, timeOffHand = 5, timeAutoShowHand = 20;
    public float time;
    public bool isCountdownTime, handWasShowed, handOffAuto;

    public enum Change { None, Touch, Off }

    public void Reset() => (time, handWasShowed, handOffAuto) = (0, false, false);

    /// <summary>Moves the clock on by a frame; the frame on which the hand changes adds no time.</summary>
    public Change Tick(float dt)
    {
        if (!isCountdownTime) return Change.None;
        if (!handWasShowed && time >= timeShowHand)
        {
            (time, handWasShowed) = (0, true);
            return Change.Touch;
        }
        if (handWasShowed && !handOffAuto && time >= timeOffHand)
        {
            (time, handOffAuto) = (0, true);
            return Change.Off;
        }
        if (handWasShowed && handOffAuto && time >= timeAutoShowHand)
        {
            (time, handOffAuto) = (0, false);
            return Change.Touch;
        }
        time += dt;
        return Change.None;
    }
}

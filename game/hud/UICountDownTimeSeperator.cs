using tevro;
using tevro.engine;

/// <summary>
/// A countdown split into hours, minutes and seconds labels; whole days are left out of the hours. The countdown
/// widget counts its own seconds down on each tick, so the labels show what it holds, rounded as it rounds.
/// </summary>
public sealed class UICountDownTimeSeperator : Component
{
    public Label? hourText, minuteText, secondText;
    private UICountDownTime? uiCountDownTime;

    public UICountDownTime UICountDownTime => uiCountDownTime ??= GetComponent<UICountDownTime>() ?? AddComponent<UICountDownTime>();

    private static readonly string[] TwoDigits = Enumerable.Range(0, 60).Select(n => n > 9 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0" + n).ToArray();

    protected override void OnEnable() => UICountDownTime.TickInterval.onTick += OnTick;

    protected override void OnDisable()
    {
        if (uiCountDownTime?.TickInterval is { } tick) tick.onTick = (tick.onTick - OnTick) ?? (static () => { });
    }

    protected override void Start()
    {
        Log.Info($"Start - Time: {UICountDownTime.seconds}");
        OnTick();
    }

    public void OnTick()
    {
        var countdown = UICountDownTime;
        var r = (long)Math.Round(Math.Max(0, countdown.seconds), MidpointRounding.ToEven);
        if (r == 0)
        {
            Set(hourText, "00");
            Set(minuteText, "00");
            Set(secondText, "00");
            return;
        }
        Set(hourText, TwoDigits[r / 3600 % 24]);
        Set(minuteText, TwoDigits[r / 60 % 60]);
        if (secondText is null) return;
        secondText.Text = TwoDigits[r % 60];
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}

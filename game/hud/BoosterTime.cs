/// <summary>The booster durations as the bar shows them, "1m15s" or "59s"; each text is made once and kept.</summary>
public static class BoosterTime
{
    private const int Cached = 24 * 3600;
    private static readonly string?[] Texts = new string?[Cached];
    private static readonly string?[] MinuteTexts = new string?[64];

    /// <summary>Whole seconds as "{m}m{ss}s" from a minute on, else "{s}s"; negative counts as 0.</summary>
    public static string Format(int seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds >= Cached) return Make(seconds);
        return Texts[seconds] ??= Make(seconds);
    }

    /// <summary>Remaining seconds truncated to whole ones.</summary>
    public static string Format(float seconds) => Format(float.IsFinite(seconds) ? (int)seconds : 0);

    private static string Make(int s) => s >= 60 ? $"{s / 60}m{s % 60:D2}s" : $"{s}s";

    /// <summary>A booster's full duration in minutes, "{0}m" to one decimal place (ties to even): 1m, 5m, 10m, 3m.</summary>
    public static string Minutes(int durationSeconds)
    {
        var minutes = Math.Round(durationSeconds / 60.0, 1, MidpointRounding.ToEven);
        if (durationSeconds >= 0 && durationSeconds % 60 == 0 && durationSeconds / 60 < MinuteTexts.Length)
            return MinuteTexts[durationSeconds / 60] ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}m", minutes);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}m", minutes);
    }
}

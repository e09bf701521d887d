using System.Globalization;

namespace tevro.backend;

/// <summary>How long a board's ranking runs: the game sends these numbers.</summary>
public enum LeaderboardSpan { Monthly = 1, Weekly = 2, AllTime = 3 }

/// <summary>
/// Which period of a span a moment falls in, by the backend's clock in UTC: the calendar month (202603), the ISO week
/// (202613, the week's ISO year and number) or, for all time, the one period 0. A score counts in the period of its
/// submission; "last" is the period before the running one, and all time has none.
/// </summary>
public static class LeaderboardPeriods
{
    public const long AllTime = 0;

    public static long Current(LeaderboardSpan span, DateTimeOffset now)
    {
        var day = now.UtcDateTime;
        return span switch
        {
            LeaderboardSpan.Monthly => day.Year * 100L + day.Month,
            LeaderboardSpan.Weekly => ISOWeek.GetYear(day) * 100L + ISOWeek.GetWeekOfYear(day),
            _ => AllTime,
        };
    }

    /// <summary>The period before the running one; none for all time.</summary>
    public static long? Last(LeaderboardSpan span, DateTimeOffset now)
    {
        var day = now.UtcDateTime;
        return span switch
        {
            LeaderboardSpan.Monthly => Current(span, new DateTimeOffset(day.Year, day.Month, 1, 0, 0, 0, TimeSpan.Zero).AddMonths(-1)),
            LeaderboardSpan.Weekly => Current(span, now.AddDays(-7)),
            _ => null,
        };
    }

    public static readonly LeaderboardSpan[] Spans = [LeaderboardSpan.Monthly, LeaderboardSpan.Weekly, LeaderboardSpan.AllTime];

    /// <summary>A submission's time as the tie-breaker keeps it: microseconds since the Unix epoch.</summary>
    public static long Microseconds(DateTimeOffset at) => (at.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;
}

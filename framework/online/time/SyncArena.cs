using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>The arena season the server runs now, and when the next one starts (on the device's clock).</summary>
public sealed class ArenaInfo(int season, DateTime nextSeasonTime)
{
    public readonly int season = season;
    public readonly DateTime nextSeasonTime = nextSeasonTime;
}

/// <summary>The client of the server's arena function, and the season the device's clock gives without it.</summary>
public static class SyncArena
{
    private sealed class State
    {
        public ICloudFunctions? functions;
    }

    private static ICloudFunctions Functions
    {
        get
        {
            var run = GameServices.Current.GetOrAdd(static _ => new State());
            return run.functions ??= FirebaseManager.Backend.Functions;
        }
    }

    /// <summary>The season and the start of the next; none when the reply lacks either. A failed call or a reply that cannot be read fails.</summary>
    public static async Task<ArenaInfo?> GetArena()
    {
        if (GlobalConfig.Ins is { VerboseLog: true }) Log.Info("SyncArena - GetArena");
        const string function = "arena-get";
        var reply = SyncDate.ReadObject(function, await Functions.CallAsync(function, new Dictionary<string, object?>()));
        if (!reply.TryGetValue("season", out var season) || !reply.TryGetValue("seconds", out var seconds)) return null;
        var number = SyncDate.Number(function, "season", season);
        if (number != Math.Floor(number) || number < int.MinValue || number > int.MaxValue)
            throw SyncDate.Unreadable(function, "\"season\" is not a whole number");
        var until = SyncDate.Checked(SyncDate.Number(function, "seconds", seconds), function);
        return new ArenaInfo((int)number, Time.LocalNow.AddSeconds(until));
    }

    /// <summary>Offline, the season after <paramref name="season"/>: it ends <paramref name="seasonDuration"/> days after today's midnight.</summary>
    public static ArenaInfo NextLocalSeason(int season, int seasonDuration) => new(season + 1, Time.LocalNow.Date.AddDays(seasonDuration));
}

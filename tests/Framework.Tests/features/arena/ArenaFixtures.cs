using tevro.engine;
using tevro.platform;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.arena;

/// <summary>A headless game with the record fixtures' schema and wallet, the arena's three stats, and a pass built in code.</summary>
internal static class ArenaFixtures
{
    public const int ExpId = 401, PremiumId = 402, LeagueId = 403;

    public static RewardDetail Big(int amount) => new() { currencies = { new CurrencyReward { contentId = BigId, amount = new(amount, amount) } } };

    /// <summary>Levels 1..3 needing 100, 150 and 200 (free: 10 x the level in "Big", premium: 1000 x), the final level 4 needing 50 (5000);
    /// leagues 1..3 at league values 10, 20, 30 (100000 x the league).</summary>
    public static ArenaAsset Pass(int days = 30) => new()
    {
        requireStatId = ExpId, premiumStatId = PremiumId, leagueStatId = LeagueId, seasonDuration = days, requireDescription = "{0} XP to go",
        levels = [Level(1, 100), Level(2, 150), Level(3, 200)],
        finalLevel = new BattlePassLevel { level = 4, requireValue = 50, reward = Big(5000) },
        leagues = [.. Enumerable.Range(1, 3).Select(n => new LeagueDetail { name = "League" + n, league = n, statValue = 10 * n, reward = Big(100000 * n) })],
    };

    private static BattlePassLevel Level(int n, int require) => new() { level = n, requireValue = require, reward = Big(10 * n), premiumReward = Big(1000 * n) };

    public static UserPropertyDefinition ArenaSchema()
    {
        var schema = Schema();
        schema.stats.Add(Stat("ArenaExp", ExpId, 0));
        schema.stats.Add(Stat("ArenaPremium", PremiumId, 0));
        schema.stats.Add(Stat("ArenaLeague", LeagueId, 0));
        return schema;
    }

    public static TestGame Start(ArenaAsset? asset = null, string local = "2026-03-10 10:00", string? folder = null, bool server = false, bool cloud = false)
    {
        var t = At(local, folder);
        Install(ArenaSchema());
        Assets.Override("GameAssets/" + nameof(ArenaAsset), asset ?? Pass());
        if (server || cloud)
            Assets.Override("GameAssets/" + nameof(GlobalConfig),
                new GlobalConfig { SelectedProfile = new ProfileConfig("Test") { syncArena = server, storeRemoteData = cloud, authenticateUser = cloud } });
        return t;
    }

    public static UserArena Arena => UserArena.Ins!;

    public static double Balance(int currency) => UserCurrency.Get(currency)!.Value;

    public static void AddExp(int amount) => UserData.AddStat(ExpId, new StatValue(amount));

    /// <summary>Runs the season update to its end.</summary>
    public static void UpdateSeason(TestGame t)
    {
        var update = Arena.UpdateSeason();
        t.StepUntil(() => update.IsCompleted);
        if (update.IsFaulted) throw update.Exception!.InnerException!;
    }

    /// <summary>The server's arena, answering what the test sets.</summary>
    public sealed class ArenaServer : ICloudFunctions
    {
        public string? Reply;
        public int Calls;

        public Task<object?> CallAsync(string name, IReadOnlyDictionary<string, object?> data)
        {
            Calls++;
            return Task.FromResult<object?>(Reply);
        }

        public void Season(int season, double seconds) => Reply = $$"""{"season":{{season}},"seconds":{{seconds}}}""";
    }

    /// <summary>The server turns to that season, with the league stat at <paramref name="league"/> when given, and the update runs.</summary>
    public static void ServerSeason(TestGame t, ArenaServer server, int season, int? league = null)
    {
        if (league is { } value) UserData.SetStat(LeagueId, new StatValue(value));
        server.Season(season, 86400);
        UpdateSeason(t);
    }

    public static ArenaServer Serve(TestGame t)
    {
        var server = new ArenaServer();
        t.Services.Set<ICloudBackend>(new DesktopCloudBackend(functions: server));
        return server;
    }
}

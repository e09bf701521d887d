using tevro.testkit;

namespace tevro.bench;

/// <summary>
/// The full load of scripts/backend-load: the players on two backend processes over one PostgreSQL database (the server
/// TEVRO_TEST_POSTGRES names), then on one backend over SQLite, each run checked as the suite's short form checks it.
/// </summary>
internal static class BackendLoadRun
{
    public static int Run(TextWriter output, int seconds, int players, int backends)
    {
        output.WriteLine($"backend load: {players} players for {seconds} s; PostgreSQL under {backends} backends, then SQLite under one");
        var failed = 0;
        foreach (var (kind, count) in new[] { ("postgres", backends), ("sqlite", 1) })
        {
            if (kind == "postgres" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresSchema.Variable)))
            {
                output.WriteLine($"postgres: skipped, {PostgresSchema.Variable} is not set (run under scripts/with-postgres)");
                failed++;
                continue;
            }
            var result = Once(kind, count, players, seconds).GetAwaiter().GetResult();
            foreach (var line in result.Describe()) output.WriteLine(line);
            if (result.Problems.Count > 0 || result.Errors > 0) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    private static async Task<LoadResult> Once(string kind, int backends, int players, int seconds)
    {
        await using var store = kind == "postgres" ? await BackendLoad.RunStore.PostgresAsync() : BackendLoad.RunStore.Sqlite();
        return await BackendLoad.RunAsync(store, backends, players, TimeSpan.FromSeconds(seconds));
    }
}

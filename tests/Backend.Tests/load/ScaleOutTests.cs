using tevro.testkit;
using Xunit.Abstractions;

namespace tevro.tests.load;

/// <summary>
/// The short form of scripts/backend-load: 200 players for 10 s on two backend processes over one PostgreSQL database,
/// every request of a player going to the other backend than its last, and the same on one backend over SQLite. Nothing
/// is timed here: the figures are written to the test's output, and scripts/backend-load runs the full minute.
/// It runs alone, after the other tests of the backend: its pools would take the connections the server has left.
/// </summary>
[Collection(nameof(ScaleOutTests))]
public sealed class ScaleOutTests(ITestOutputHelper output)
{
    public const int Players = 200;
    public static readonly TimeSpan Length = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData("postgres", 2)]
    [InlineData("sqlite", 1)]
    public async Task PlayersOnEveryBackendLoseNoWriteAndReadTheSameEverywhere(string kind, int backends)
    {
        await using var store = kind == "postgres" ? await BackendLoad.RunStore.PostgresAsync() : BackendLoad.RunStore.Sqlite();
        var result = await BackendLoad.RunAsync(store, backends, Players, Length);
        foreach (var line in result.Describe()) output.WriteLine(line);

        Assert.Empty(result.Problems);
        Assert.True(result.Errors == 0, string.Join("\n", result.ErrorSamples));
        Assert.Equal(Players, result.BoardRows);
        Assert.True(result.PostsKept >= Players, $"{result.PostsKept} posts kept");
    }
}

[CollectionDefinition(nameof(ScaleOutTests), DisableParallelization = true)]
public sealed class ScaleOutCollection;

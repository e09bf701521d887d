using System.Net;
using System.Text.Json;
using tevro.backend;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.igp;

/// <summary>The game service's cross-promotion over HTTP on loopback, on each database.</summary>
public abstract class IgpServiceTests : IAsyncLifetime
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private TestDatabase _database = null!;

    protected abstract Task<TestDatabase> Database();

    public async Task InitializeAsync() => _database = await Database();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _database.DisposeAsync();
    }

    [Fact]
    public async Task TwoBackendsSeedingOneStoreAtOnceListTheThreeGamesOnceWithPicturesBackToThemselves()
    {
        var started = await Task.WhenAll(TestBackend.StartAsync(database: _database), TestBackend.StartAsync(database: _database));
        await using var first = started[0];
        await using var second = started[1];
        foreach (var backend in started)
        {
            using var json = JsonDocument.Parse(await _http.GetStringAsync(backend.BaseUrl + "/igp/game-selections"));
            var games = json.RootElement.GetProperty("data").EnumerateArray().ToList();
            Assert.Equal(["harbor_tugs", "orchard_hop", "comet_couriers"], games.Select(g => g.GetProperty("Id").GetString()));
            Assert.Equal(0, json.RootElement.GetProperty("result").GetInt32());
            Assert.Equal(["Id", "Name", "Excludes", "Show", "Identifier", "IosAppId", "IconUrl", "ImageUrl", "IosRankPoint", "AndroidRankPoint", "PolicyLink"],
                games[0].EnumerateObject().Select(p => p.Name));
            foreach (var (member, side) in new[] { ("ImageUrl", (IgpCatalog.ImageWidth, IgpCatalog.ImageHeight)), ("IconUrl", (IgpCatalog.IconSide, IgpCatalog.IconSide)) })
            {
                var url = games[2].GetProperty(member).GetString()!;
                Assert.StartsWith(backend.BaseUrl + "/igp/images/", url, StringComparison.Ordinal);
                using var reply = await _http.GetAsync(url);
                Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
                var picture = PngCodec.Decode(member, await reply.Content.ReadAsByteArrayAsync());
                Assert.Equal(side, (picture.Width, picture.Height));
                // Drawn art, not an empty canvas.
                Assert.True(picture.Pixels.Where((_, i) => i % 4 == 3).Count(a => a == 255) > picture.Width * picture.Height / 2);
            }
        }
    }

    [Theory]
    [InlineData("nothing.png")]
    [InlineData("..%2Fbackend.db")]
    [InlineData("harbor_tugs-icon.svg")]
    public async Task AnyOtherPictureIsNotFound(string file)
    {
        await using var backend = await TestBackend.StartAsync(database: _database);
        using var reply = await _http.GetAsync(backend.BaseUrl + "/igp/images/" + file);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public async Task TheCountryLookupAnswersTheLoopbackBlockOfAnUnknownCountry()
    {
        await using var backend = await TestBackend.StartAsync(database: _database);
        using var json = JsonDocument.Parse(await _http.GetStringAsync(backend.BaseUrl + "/get/geo"));
        Assert.Equal("ZZ", json.RootElement.GetProperty("country").GetString());
        Assert.Equal([2130706432, 2147483647], json.RootElement.GetProperty("range").EnumerateArray().Select(e => e.GetInt64()));
    }
}

public sealed class SqliteIgpServiceTests : IgpServiceTests
{
    protected override Task<TestDatabase> Database() => Task.FromResult(TestDatabase.Sqlite());
}

public sealed class PostgresIgpServiceTests : IgpServiceTests
{
    protected override Task<TestDatabase> Database() => TestDatabase.PostgresAsync();
}

using System.Text.Json;
using tevro.backend;
using tevro.testkit;

namespace tevro.tests.remoteconfig;

/// <summary>The remote configuration over HTTP on loopback, its values edited through the backend's command, run against each database.</summary>
public abstract class RemoteConfigServiceTests : IAsyncLifetime
{
    private readonly SetClock _clock = new(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private TestBackend? _backend;
    protected StoreLocation Location = null!;

    protected abstract Task<StoreLocation> Store();

    public virtual async Task InitializeAsync()
    {
        Location = await Store();
        _backend = await TestBackend.StartAsync(store: Location, clock: _clock);
    }

    public virtual async Task DisposeAsync()
    {
        _http.Dispose();
        if (_backend is not null) await _backend.DisposeAsync();
    }

    private async Task<Dictionary<string, string>> Fetch()
    {
        using var reply = await _http.GetAsync(_backend!.BaseUrl + "/cloud/remote-config");
        Assert.Equal(("application/json", "utf-8"), (reply.Content.Headers.ContentType?.MediaType, reply.Content.Headers.ContentType?.CharSet));
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    private async Task<(int code, string output, string error)> Command(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = await RemoteConfigCommand.RunAsync(["--store", Location.Kind + ":" + Location.Target, .. args], output, error, _clock);
        return (code, output.ToString().Trim(), error.ToString().Trim());
    }

    [Fact]
    public async Task ValuesSetByTheCommandAreServedByTheRunningBackendUntilTheyAreUnset()
    {
        Assert.Empty(await Fetch());
        const string odd = "{\"b\":\"ü \\\"q\\\"\"}";
        Assert.Equal(0, (await Command("set", "ads_skip_duration", "45")).code);
        Assert.Equal(0, (await Command("set", "win_n_loading_skip_type", "level")).code);
        Assert.Equal(0, (await Command("set", "shape", odd)).code);
        Assert.Equal(0, (await Command("set", "ads_skip_duration", "60")).code);
        Assert.Equal(new Dictionary<string, string> { ["ads_skip_duration"] = "60", ["shape"] = odd, ["win_n_loading_skip_type"] = "level" }, await Fetch());

        var (code, output, _) = await Command("list");
        Assert.Equal(0, code);
        Assert.Equal(RemoteConfigRoutes.Reply(new SortedDictionary<string, string>(await Fetch(), StringComparer.Ordinal)), output);

        Assert.Equal((0, "", ""), await Command("unset", "shape"));
        Assert.Equal((0, "", "backend: no remote value named 'shape'"), await Command("unset", "shape"));
        Assert.Equal(["ads_skip_duration", "win_n_loading_skip_type"], (await Fetch()).Keys.Order());
    }

    [Fact]
    public async Task ANameOrValueThatCannotBeKeptIsRefusedAndChangesNothing()
    {
        var store = new RemoteConfigStore(_backend!.Server.Store, _clock);
        foreach (var (name, value) in new[] { ("", "1"), ("bad\nname", "1"), (new string('n', RemoteConfigStore.MaxNameLength + 1), "1"), ("big", new string('v', RemoteConfigStore.MaxValueLength + 1)) })
        {
            await Assert.ThrowsAsync<ArgumentException>(() => store.SetAsync(name, value));
        }
        Assert.Equal(65, (await Command("set", "", "1")).code);
        await store.SetAsync(new string('n', RemoteConfigStore.MaxNameLength), new string('v', RemoteConfigStore.MaxValueLength));
        Assert.Single(await Fetch());
    }
}

public sealed class SqliteRemoteConfigServiceTests : RemoteConfigServiceTests
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-remoteconfig-" + Guid.NewGuid().ToString("N"));

    protected override Task<StoreLocation> Store() => Task.FromResult(StoreLocation.ForSqlite(Path.Combine(_folder, "backend.db")));

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "get", "x" }, "unknown command 'get'")]
    [InlineData(new[] { "set", "x" }, "'set' takes 2 argument(s)")]
    [InlineData(new string[0], "unknown command ''")]
    public async Task ABadCommandLineIsRefusedWithTheUsage(string[] args, string problem)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(64, await RemoteConfigCommand.RunAsync(["--store", "sqlite:" + Path.Combine(_folder, "other.db"), .. args], output, error, TimeProvider.System));
        Assert.StartsWith("backend: " + problem + Environment.NewLine + "usage: backend remote-config", error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "other.db")));
    }
}

public sealed class PostgresRemoteConfigServiceTests : RemoteConfigServiceTests
{
    private PostgresSchema? _schema;

    protected override async Task<StoreLocation> Store()
    {
        _schema = await PostgresSchema.CreateAsync();
        return new StoreLocation(StoreLocation.Postgres, _schema.ConnectionString);
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (_schema is not null) await _schema.DisposeAsync();
    }
}

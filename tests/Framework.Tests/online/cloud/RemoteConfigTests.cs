using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.cloud;

public class RemoteConfigTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly List<bool> _fetched = new();

    public RemoteConfigTests() => FirebaseManager.OnRemoteConfigFetchedCompleted += f => _fetched.Add(f);

    public void Dispose() => _t.Dispose();

    private LocalRemoteConfig Start(CloudDependencyStatus status, IReadOnlyDictionary<string, string>? values = null)
    {
        var config = new LocalRemoteConfig(values);
        FirebaseManager.Backend = new Backend(status, config);
        FirebaseManager.Init();
        RemoteConfig.Init();
        return config;
    }

    [Fact]
    public void TheFetchWaitsForTheBackendsStartAndReportsOnce()
    {
        var config = Start(CloudDependencyStatus.Available, new Dictionary<string, string> { ["level"] = "3" });
        Assert.Equal(0, config.Fetches);
        Assert.False(FirebaseManager.Initialized);

        _t.Step(3);
        Assert.True(FirebaseManager.Initialized);
        Assert.Equal(1, config.Fetches);
        Assert.Equal(new[] { true }, _fetched);
        Assert.Equal(3, RemoteConfig.GetInt("level", 1));
    }

    [Fact]
    public void AFailedStartReportsAnUnfetchedConfigurationAndReadsAnswerTheDefaults()
    {
        var config = Start(CloudDependencyStatus.Unavailable);
        _t.Step(3);
        Assert.Contains("Could not resolve all Firebase dependencies: Unavailable", _t.Log.Errors);
        Assert.Equal(new[] { false }, _fetched);
        Assert.Equal(0, config.Fetches);
        Assert.Equal(120, RemoteConfig.GetInt("AdsSkipDuration", 120));
    }

    [Theory]
    [InlineData("4294967297", 1, 4294967297L, 4294967297.0)] // the low 32 bits of the 64-bit value
    [InlineData("-7", -7, -7L, -7.0)]
    [InlineData("2.5", 9, 9L, 2.5)]
    [InlineData("2,5", 9, 9L, 9.0)] // machine text: a comma is never a decimal point
    [InlineData("", 9, 9L, 9.0)]
    public void TypedReadsConvertInvariantTextOrFallBackToTheDefault(string text, int asInt, long asLong, double asDouble)
    {
        var config = Start(CloudDependencyStatus.Available, new Dictionary<string, string> { ["k"] = text });
        _t.Step(3);
        Assert.Equal((asInt, asLong, asDouble), (RemoteConfig.GetInt("k", 9), RemoteConfig.GetLong("k", 9), RemoteConfig.GetDouble("k", 9)));
        Assert.Equal(text, RemoteConfig.GetString("k", "default"));
    }

    [Fact]
    public void AFailedReadHandsItsDefaultToTheServiceAndAStructuredReadReplacesOnlyTheNamedFields()
    {
        var config = Start(CloudDependencyStatus.Available, new Dictionary<string, string> { ["obj"] = "{\"b\":5}" });
        _t.Step(3);
        Assert.True(RemoteConfig.GetBool("missing", true));
        Assert.Equal("true", config.GetValue("missing"));

        var read = RemoteConfig.Get("obj", new Pair { a = 1, b = 2 });
        Assert.Equal((1, 5), (read.a, read.b));
        var untouched = new Pair { a = 1, b = 2 };
        Assert.Same(untouched, RemoteConfig.GetObject("none", untouched));
        Assert.Equal((1, 2), (untouched.a, untouched.b));
        Assert.Throws<NullReferenceException>(() => RemoteConfig.Get<Pair>("obj", null!));
    }

    private sealed class Pair
    {
        public int a;
        public int b;
    }

    private sealed class Backend(CloudDependencyStatus status, IRemoteConfigService config) : ICloudBackend
    {
        public IRemoteConfigService RemoteConfig => config;
        public ICloudAuth Auth { get; } = new DesktopCloudAuth();
        public ICloudFunctions Functions { get; } = new DesktopCloudFunctions();
        public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(status);
        public void SetConsent(CloudConsent consent) { }
    }
}

using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.cloud;

public class RemoteConfigTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly List<bool> _fetched = new();
    private readonly DesktopCloudAppServices _app = new();

    public RemoteConfigTests()
    {
        FirebaseManager.OnRemoteConfigFetchedCompleted += f => _fetched.Add(f);
        FirebaseManager.AppServices = _app;
    }

    public void Dispose() => _t.Dispose();

    private T Start<T>(CloudDependencyStatus status, T config) where T : IRemoteConfigService
    {
        FirebaseManager.Backend = new Backend(status, config);
        FirebaseManager.Init();
        RemoteConfig.Init();
        return config;
    }

    private LocalRemoteConfig Start(CloudDependencyStatus status, IReadOnlyDictionary<string, string>? values = null) =>
        Start(status, new LocalRemoteConfig(values));

    [Fact]
    public void TheFetchRunsRightAfterTheStartIsRaisedInTheSameFrameAndReportsOnce()
    {
        var seen = new List<string>();
        var config = new LocalRemoteConfig(new Dictionary<string, string> { ["level"] = "3" });
        FirebaseManager.onInitialized += () => seen.Add($"started, fetches {config.Fetches}");
        Start(CloudDependencyStatus.Available, config);
        FirebaseManager.onInitialized += () => seen.Add($"later handler, fetches {config.Fetches}");
        Assert.Equal((0, false), (config.Fetches, FirebaseManager.Initialized));

        _t.Step();
        Assert.Equal((true, 1), (FirebaseManager.Initialized, config.Fetches));
        Assert.Equal(["started, fetches 0", "later handler, fetches 1"], seen);
        Assert.True(_app.AnalyticsCollectionEnabled);
        Assert.Equal([FirebaseManager.MessagingTopic], _app.Topics);
        Assert.Equal(1, _app.PermissionRequests);

        _t.Step(3);
        Assert.Equal([true], _fetched);
        Assert.Equal(3, RemoteConfig.GetInt("level", 1));
    }

    [Fact]
    public void AFailedStartReportsAnUnfetchedConfigurationAndReadsAnswerTheDefaults()
    {
        var config = Start(CloudDependencyStatus.Unavailable);
        _t.Step(3);
        Assert.Contains("Could not resolve all Firebase dependencies: Unavailable", _t.Log.Errors);
        Assert.Equal([false], _fetched);
        Assert.Equal(0, config.Fetches);
        Assert.True(FirebaseManager.InitializeFailed);
        Assert.False(_app.AnalyticsCollectionEnabled);
        Assert.Equal(120, RemoteConfig.GetInt("AdsSkipDuration", 120));
    }

    [Fact]
    public void AFetchWithoutAnAnswerIsReportedAfterTenSecondsOfRealTimeAndALaterAnswerIsNotReportedAgain()
    {
        var config = Start(CloudDependencyStatus.Available, new HeldRemoteConfig());
        Time.TimeScale = 0; // the bound counts real time
        _t.StepSeconds(9.75, 0.25);
        Assert.Empty(_fetched);
        Assert.False(FirebaseManager.RemoteConfigFetchReported);

        _t.StepSeconds(0.5, 0.25);
        Assert.Equal([false], _fetched);
        Assert.Contains(_t.Log.Warnings, w => w.StartsWith("FirebaseConfigProvider - no answer from the remote configuration within 10 s", StringComparison.Ordinal));

        // The latch: whoever joins now is not called, but reads that the report was made and what it said.
        var late = new List<bool>();
        FirebaseManager.OnRemoteConfigFetchedCompleted += late.Add;
        config.Answer(new Dictionary<string, string> { ["k"] = "7" });
        _t.Step(3);
        Assert.Equal([false], _fetched);
        Assert.Empty(late);
        Assert.True(FirebaseManager.RemoteConfigFetchReported);
        Assert.False(FirebaseManager.RemoteConfigFetched);
        Assert.Equal(7, RemoteConfig.GetInt("k", 1)); // the values came in after all
    }

    [Fact]
    public void AFetchThatFailsIsReportedAsNotFetched()
    {
        var config = Start(CloudDependencyStatus.Available, new HeldRemoteConfig());
        _t.Step();
        config.Fail(new HttpRequestException("connection refused"));
        _t.Step(2);
        Assert.Equal([false], _fetched);
        Assert.Contains("FirebaseConfigProvider - fetch failed: connection refused", _t.Log.Warnings);
    }

    [Theory]
    [InlineData("4294967297", 9, 4294967297L, 4294967297.0)] // beyond int: the caller's default, not the low bits
    [InlineData("-2147483648", int.MinValue, -2147483648L, -2147483648.0)]
    [InlineData("2147483648", 9, 2147483648L, 2147483648.0)]
    [InlineData("-7", -7, -7L, -7.0)]
    [InlineData("2.5", 9, 9L, 2.5)]
    [InlineData("2,5", 9, 9L, 9.0)] // machine text: a comma is never a decimal point
    [InlineData("", 9, 9L, 9.0)]
    public void TypedReadsConvertInvariantTextOrFallBackToTheDefault(string text, int asInt, long asLong, double asDouble)
    {
        Start(CloudDependencyStatus.Available, new Dictionary<string, string> { ["k"] = text });
        _t.Step(3);
        Assert.Equal((asInt, asLong, asDouble), (RemoteConfig.GetInt("k", 9), RemoteConfig.GetLong("k", 9), RemoteConfig.GetDouble("k", 9)));
        Assert.Equal(text, RemoteConfig.GetString("k", "default"));
    }

    [Fact]
    public void AFailedReadHandsItsDefaultToTheServiceAndAStructuredReadNeverDoes()
    {
        var config = Start(CloudDependencyStatus.Available, new Dictionary<string, string> { ["big"] = "4294967297" });
        _t.Step(3);
        Assert.True(RemoteConfig.GetBool("missing", true));
        Assert.Equal("true", config.GetValue("missing"));
        Assert.Equal(5, RemoteConfig.GetInt("big", 5));
        Assert.Equal("4294967297", config.GetValue("big")); // a default never hides a value the service holds
        Assert.Equal("", RemoteConfig.GetString("unheld", "x")); // what the service yields, without falling back

        RemoteConfig.Get("none", new Pair());
        Assert.Equal("", config.GetValue("none"));
    }

    [Fact]
    public void AStructuredReadFillsACopyAndLeavesTheDefaultAsItWas()
    {
        Start(CloudDependencyStatus.Available, new Dictionary<string, string>
        {
            ["some"] = "{\"b\":5,\"list\":[9]}",
            ["wrong"] = "{\"a\":\"not a number\",\"b\":6}",
            ["text"] = "not JSON",
        });
        _t.Step(3);
        var given = new Pair { a = 1, b = 2, list = { 3, 4 } };

        var read = RemoteConfig.Get("some", given);
        Assert.NotSame(given, read);
        Assert.Equal((1, 5), (read.a, read.b));
        Assert.Equal([9], read.list);
        foreach (var key in new[] { "wrong", "text", "none" })
            Assert.Same(given, RemoteConfig.GetObject(key, given));
        Assert.Equal((1, 2), (given.a, given.b));
        Assert.Equal([3, 4], given.list);
        Assert.Equal("defaultValue must not null!", Assert.Throws<NullReferenceException>(() => RemoteConfig.Get<Pair>("some", null!)).Message);
    }

    [Fact]
    public void TheEngineProviderAnswersEveryReadWithTheDefault()
    {
        var given = new Pair();
        RemoteConfig.configProvider = new EngineConfigProvider();
        Assert.Equal((4, 5L, 0.5, "d", true), (RemoteConfig.GetInt("k", 4), RemoteConfig.GetLong("k", 5), RemoteConfig.GetDouble("k", 0.5),
            RemoteConfig.GetString("k", "d"), RemoteConfig.GetBool("k", true)));
        Assert.Same(given, RemoteConfig.Get("k", given));
    }

    [Fact]
    public async Task ALinkHandedOverBeforeTheCheckIsKeptAndTheInstallationTokenIsLoggedOnlyAsAFingerprint()
    {
        var backend = new HeldBackend();
        FirebaseManager.Backend = backend;
        FirebaseManager.Init();
        _app.Deliver(new Uri("https://link.example/?inviteby=U7"));
        Assert.Equal("https://link.example/?inviteby=U7", FirebaseManager.ReceivedDynamicLink!.AbsoluteUri);

        backend.Answer(CloudDependencyStatus.Available);
        _t.Step(2);
        var token = await _app.GetInstallationTokenAsync(false);
        var line = Assert.Single(_t.Log.Texts, l => l.StartsWith("Firebase Installations token ", StringComparison.Ordinal));
        Assert.Equal("Firebase Installations token " + FirebaseManager.Fingerprint(token), line);
        Assert.DoesNotContain(_t.Log.Texts, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void AMessagingTokenReachesTheAttributionOnTheMainThreadOnceTheCloudHasStarted()
    {
        var attribution = (DesktopAttributionSdk)_t.Services.Get<IAttributionSdk>();
        Start(CloudDependencyStatus.Available);
        _app.Deliver(messagingToken: "early"); // before the start nobody listens for tokens
        _t.Step();
        _app.Deliver(messagingToken: "push-token");
        Assert.Null(attribution.UninstallToken);
        _t.Step();
        Assert.Equal("push-token", attribution.UninstallToken);
    }

    [Fact]
    public void ConsentFlagsGoToTheBackendAsTheyAre()
    {
        var backend = new HeldBackend();
        FirebaseManager.Backend = backend;
        FirebaseManager.SetConsent(true, false, false, false);
        Assert.Equal(new CloudConsent(AnalyticsStorage: true, AdStorage: false, AdUserData: false, AdPersonalization: false), backend.Consent);
    }

    [Fact]
    public async Task TheOfflineFileGivesItsValuesAsTextAndAMissingOrBrokenOneLeavesTheDefaults()
    {
        var file = Path.Combine(_t.DataFolder, "remote.json");
        Directory.CreateDirectory(_t.DataFolder);
        var config = LocalRemoteConfig.FromFile(file);
        Assert.False(await config.FetchAndActivateAsync());
        Assert.Contains(_t.Log.Warnings, w => w.StartsWith("LocalRemoteConfig - no remote values at ", StringComparison.Ordinal));

        File.WriteAllText(file, """{"n": 4294967297, "x": 2.50, "on": true, "s": "time", "o": {"b": 5}, "gone": null}""");
        Assert.True(await config.FetchAndActivateAsync());
        Assert.Equal(("4294967297", "2.50", "true", "time", "{\"b\":5}", ""),
            (config.GetValue("n"), config.GetValue("x"), config.GetValue("on"), config.GetValue("s"), config.GetValue("o"), config.GetValue("gone")));

        File.WriteAllText(file, "[1, 2]");
        Assert.False(await config.FetchAndActivateAsync());
        Assert.Contains(_t.Log.Errors, e => e.EndsWith("cannot be read: not a JSON object of keys and values; the defaults answer", StringComparison.Ordinal));
        Assert.Equal("time", config.GetValue("s")); // what was activated before stays
    }

    [Fact]
    public async Task TheGamesOwnFileHoldsTheDefaultsOfItsReaders()
    {
        var config = LocalRemoteConfig.FromAssets();
        Assert.True(await config.FetchAndActivateAsync());
        Assert.Equal(("120", "time", "-1", "true"),
            (config.GetValue("ads_skip_duration"), config.GetValue("win_n_loading_skip_type"), config.GetValue("win_n_loading_skip_value"), config.GetValue("auto_buy_cars")));
    }

    private sealed class Pair
    {
        public int a;
        public int b;
        public List<int> list = new();
    }

    private sealed class Backend(CloudDependencyStatus status, IRemoteConfigService config) : ICloudBackend
    {
        public IRemoteConfigService RemoteConfig => config;
        public ICloudAuth Auth { get; } = new DesktopCloudAuth();
        public ICloudFunctions Functions { get; } = new DesktopCloudFunctions();
        public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(status);
        public void SetConsent(CloudConsent consent) { }
    }

    /// <summary>A backend whose check answers when the test says.</summary>
    private sealed class HeldBackend : ICloudBackend
    {
        private readonly TaskCompletionSource<CloudDependencyStatus> _check = new();
        public IRemoteConfigService RemoteConfig { get; } = new LocalRemoteConfig();
        public ICloudAuth Auth { get; } = new DesktopCloudAuth();
        public ICloudFunctions Functions { get; } = new DesktopCloudFunctions();
        public CloudConsent? Consent { get; private set; }
        public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => _check.Task;
        public void Answer(CloudDependencyStatus status) => _check.SetResult(status);
        public void SetConsent(CloudConsent consent) => Consent = consent;
    }

    /// <summary>A service whose fetch answers when the test says.</summary>
    private sealed class HeldRemoteConfig : IRemoteConfigService
    {
        private readonly TaskCompletionSource<bool> _fetch = new();
        private readonly RemoteValues _values = new();
        public Task<bool> FetchAndActivateAsync() => _fetch.Task;
        public string GetValue(string key) => _values.Get(key);
        public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => _values.SetDefaults(defaults);

        public void Answer(IReadOnlyDictionary<string, string> values)
        {
            _values.Activate(values);
            _fetch.SetResult(true);
        }

        public void Fail(Exception error) => _fetch.SetException(error);
    }
}

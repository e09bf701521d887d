using tevro.ads;
using tevro.engine;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.tracking.hub;

public sealed class TrackingManagerTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly TrackingConfig _config = new();

    public TrackingManagerTests() => Assets.Override("GameAssets/" + nameof(ThirdPartyConfig), new ThirdPartyConfig { trackingConfig = _config });

    public void Dispose() => _t.Dispose();

    private void Vendor(int id, string className = nameof(TestTrackingVendor), bool asDefault = true, bool enabled = true) =>
        _config.vendors.Add(new VendorConfig { id = id, name = "V" + id, className = className, asDefault = asDefault, enabled = enabled });

    private void Route(string name, params int[] ids) => _config.customEvents.Add(new EventConfig { name = name, vendorIds = ids.ToList() });

    private static TestTrackingVendor V(int id) => (TestTrackingVendor)TrackingManager.Ins!.vendors.Single(v => v.id == id);

    private static string Who(string name) =>
        string.Join(",", TrackingManager.Ins!.vendors.OfType<TestTrackingVendor>().Where(v => v.Names.Contains(name)).Select(v => v.id));

    // Vendors 1 and 3 are defaults, 2 takes only what is routed to it, 4 is disabled.
    [Theory]
    [InlineData("anything", "1,3")] // no entry: the defaults, in configuration order
    [InlineData("only_two", "2")]
    [InlineData("to_disabled", "")] // an entry whose vendors are all off reaches nobody, not the defaults
    [InlineData("to_unknown", "")]
    [InlineData("twice", "2,3")] // the later of two entries of a name wins
    [InlineData("Only_two", "1,3")] // names are matched exactly
    public void EventsGoToTheirRoutedVendorsOrElseToTheDefaults(string name, string receivers)
    {
        Vendor(1);
        Vendor(2, asDefault: false);
        Vendor(3);
        Vendor(4, enabled: false);
        Route("only_two", 2);
        Route("to_disabled", 4);
        Route("to_unknown", 99);
        Route("twice", 1);
        Route("twice", 2, 3);
        TrackingManager.Init();
        Assert.Equal(new[] { 1, 2, 3 }, TrackingManager.Ins!.vendors.Select(v => v.id));
        Assert.Equal(new[] { 1, 3 }, TrackingManager.Ins.defaults.Select(v => v.id));

        TrackingManager.SendEvent(name);

        Assert.Equal(receivers, Who(name));
    }

    [Fact]
    public void TwoNamesWithTheSameHashAreRoutedApart()
    {
        var (routed, other) = SameHash();
        Assert.Equal(TrackingEvent.Create(routed).NameCode, TrackingEvent.Create(other).NameCode);
        Vendor(1);
        Vendor(2, asDefault: false);
        Route(routed, 2);
        TrackingManager.Init();

        TrackingManager.SendEvent(routed);
        TrackingManager.SendEvent(other);

        Assert.Equal(("2", "1"), (Who(routed), Who(other)));
    }

    // Text hashes differ from run to run, so two names that share one are found in this run.
    private static (string, string) SameHash()
    {
        var seen = new Dictionary<int, string>();
        for (var i = 0; i < 2_000_000; i++)
        {
            var name = "event_" + i;
            var code = name.GetHashCode(StringComparison.Ordinal);
            if (seen.TryGetValue(code, out var first)) return (first, name);
            seen[code] = name;
        }
        throw new InvalidOperationException("no two names with one hash among two million");
    }

    [Fact]
    public void OnlyDefaultVendorsHearOfSignInsAndTheQuit()
    {
        Vendor(1);
        Vendor(2, asDefault: false);
        Vendor(3);
        TrackingManager.Init();
        var (one, two, three) = (V(1), V(2), V(3));

        TrackingManager.OnUserLogin("user-7");
        _t.Game.Quit();

        Assert.Equal(("user-7", 1), (string.Join(",", one.Logins), one.Quits));
        Assert.Equal(("", 0), (string.Join(",", two.Logins), two.Quits));
        Assert.Equal(("user-7", 1), (string.Join(",", three.Logins), three.Quits));
    }

    [Fact]
    public void EventsBeforeTheStartAreDroppedSilentlyAndASecondStartMakesNoVendorTwice()
    {
        Vendor(1);
        TrackingManager.OnBootStep(1);
        TrackingManager.Init();
        TrackingManager.Init();
        TrackingManager.OnBootStep(2);

        Assert.Equal(new[] { "boot_step step=2" }, Assert.Single(TrackingManager.Ins!.vendors.Cast<TestTrackingVendor>()).Texts);
        Assert.Equal(1, V(1).Inits);
        Assert.DoesNotContain(_t.Log.Texts, l => l.Contains("step,1", StringComparison.Ordinal) || l.Contains("step=1", StringComparison.Ordinal));
    }

    [Fact]
    public void DefaultParametersFollowTheEventsOwnAndNeverReplaceThem()
    {
        Vendor(1);
        TrackingManager.Init();
        TrackingManager.SetDefaultEventParameters("level", 9);
        TrackingManager.SetDefaultEventParameters("build", "a");
        TrackingManager.SetDefaultEventParameters("build", "b");
        var error = Assert.Throws<NullReferenceException>(() => TrackingManager.SetDefaultEventParameters("other", null!));
        Assert.Equal("Value can not be null", error.Message);

        var e = TrackingEvent.Create("level_start", "level", 3, "mode", "Normal");
        TrackingManager.SendEvent(e);
        TrackingManager.SendEvent("plain");

        // The event's own map took the defaults, in order after its own parameters.
        Assert.Equal("level_start level=3 mode=Normal build=b", TestTrackingVendor.Text(e));
        Assert.Equal(new[] { "level_start level=3 mode=Normal build=b", "plain level=9 build=b" }, V(1).Texts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithTheDebugLogEachDeliveredEventIsOneLineInItsTextForm(bool debugLog)
    {
        _config.debugLog = debugLog;
        Vendor(1);
        Route("nowhere");
        TrackingManager.Init();
        TrackingManager.OnBootStep(3);
        TrackingManager.SendEvent("nowhere");
        TrackingManager.SendEvent("mixed", "b", true, "d", 2.5, "l", 5L);

        Assert.Equal(
            debugLog ? new[] { "ONEVENT <boot_step> (step,3)|", "ONEVENT <nowhere> ", "ONEVENT <mixed> (b,True)|(d,2.5)|(l,5)|" } : [],
            _t.Log.Texts.Where(l => l.StartsWith("ONEVENT", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("NoSuchVendor", "TrackingManager - no vendor class tevro.tracking.NoSuchVendor")]
    [InlineData(nameof(TrackingHelper), "TrackingManager - tevro.tracking.TrackingHelper is not a tracking vendor")]
    [InlineData(nameof(ConstructorFailingVendor), "TrackingManager - tevro.tracking.ConstructorFailingVendor failed to start: no keys")]
    public void AVendorThatCannotBeMadeIsLoggedAndTheOthersAreMade(string className, string error)
    {
        Vendor(1);
        Vendor(2, className);
        Vendor(3);
        Route("to_two", 2);
        TrackingManager.Init();

        Assert.Equal(error, Assert.Single(_t.Log.Errors));
        Assert.Equal(new[] { 1, 3 }, TrackingManager.Ins!.vendors.Select(v => v.id));
        TrackingManager.SendEvent("to_two");
        Assert.Equal("", Who("to_two"));
    }

    [Fact]
    public void AVendorWhoseStartFailsIsLeftOutOfTheVendorsDefaultsAndRoutesAndTheOthersStart()
    {
        Vendor(1);
        Vendor(2, nameof(InitFailingVendor));
        Vendor(3);
        Route("to_two_and_three", 2, 3);
        TrackingManager.Init();

        var hub = TrackingManager.Ins!;
        Assert.Equal(new[] { 1, 3 }, hub.vendors.Select(v => v.id));
        Assert.Equal(new[] { 1, 3 }, hub.defaults.Select(v => v.id));
        Assert.Equal(new[] { 3 }, hub.customVendors["to_two_and_three"].Select(v => v.id));
        Assert.Equal((1, 1), (V(1).Inits, V(3).Inits));
        Assert.Equal("TrackingManager - InitFailingVendor failed to start and is left out: SDK missing", Assert.Single(_t.Log.Errors));
        TrackingManager.SendEvent("after");
        Assert.Equal("1,3", Who("after"));
    }

    [Fact]
    public void AVendorFailingOnAnEventIsLoggedAndTheNextVendorStillGetsIt()
    {
        Vendor(1, nameof(EventFailingVendor));
        Vendor(2);
        TrackingManager.Init();

        TrackingManager.SendEvent("tap");
        TrackingManager.OnUserLogin("u");

        Assert.Equal(new[] { "tap" }, V(2).Names);
        Assert.Equal(new[] { "u" }, V(2).Logins);
        Assert.Equal(new[]
        {
            "TrackingManager - EventFailingVendor failed on tap: server down",
            "TrackingManager - EventFailingVendor failed on the sign-in: server down",
        }, _t.Log.Errors);
    }

    // Key, value pairs; a missing value leaves its pair out silently, a key that is not text is an error.
    [Theory]
    [InlineData(new object?[] { "x", 1, "y", null, "z" }, "x=1", 0)]
    [InlineData(new object?[] { "x", 1, "x", 2.5, "y", "t" }, "x=2.5 y=t", 0)]
    [InlineData(new object?[] { 7, "bad", "ok", true }, "ok=True", 1)]
    [InlineData(new object?[] { null, "value", null, null }, "", 1)]
    [InlineData(new object?[] { "alone" }, "", 0)]
    public void ItemsAreReadAsKeysAndValues(object?[] items, string parsed, int errors)
    {
        var map = TrackingHelper.ParseParameters(items);
        Assert.Equal(parsed, string.Join(" ", map.Select(p => $"{p.Key}={TrackingEvent.TextOf(p.Value)}")));
        Assert.Equal(errors, _t.Log.Errors.Count());
    }

    [Fact]
    public void AnAdEventLeadsWithItsNetworkAndPlacementWhichItsItemsMayReplace()
    {
        var e = TrackingAdsEvent.CreateAds("rewarded", AdsType.REWARDED, AdsAction.Show, "admob", "shop", "action", "booster", "placement", "x");

        Assert.Equal((EventType.Ads, AdsType.REWARDED, AdsAction.Show, "admob", "shop"), (e.Type, e.AdsType, e.Action, e.AdsNetwork, e.Placement));
        Assert.Equal("<rewarded> (ad_network,admob)|(placement,x)|(action,booster)|", e.ToString());
        var map = new OrderedDictionary<string, object>();
        Assert.Same(map, TrackingEvent.Create("given", map).contents);
        Assert.Equal((EventType.Normal, 4), (TrackingEvent.Create("valued", 4).Type, TrackingEvent.Create("valued", 4).value));
    }
}

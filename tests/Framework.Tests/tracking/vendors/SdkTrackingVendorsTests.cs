using Newtonsoft.Json.Linq;
using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.tracking.vendors;

/// <summary>The cloud analytics service as a test sees it: every call as one line.</summary>
internal sealed class RecordingCloudAnalytics : ICloudAnalytics
{
    public List<string> Calls { get; } = new();
    public void LogEvent(string name) => Calls.Add(name);
    public void LogEvent(string name, string parameterName, int value) => Calls.Add($"{name} {parameterName}:int={value}");
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Calls.Add(name + string.Concat(parameters.Select(p => $" {p.Name}:{p.Value.GetType().Name}={Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)}")));
    public void SetUserProperty(string name, string value) => Calls.Add($"property {name}={value}");
    public void SetSessionTimeoutDuration(TimeSpan timeout) => Calls.Add($"timeout {timeout.TotalMinutes} min");
}

public sealed class SdkTrackingVendorsTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly RecordingCloudAnalytics _cloud = new();
    private readonly RecordingAttributionSdk _attribution = new();
    private readonly FakeSocialSdk _social = new();

    public SdkTrackingVendorsTests()
    {
        _t.Services.Set<ICloudAnalytics>(_cloud);
        _t.Services.Set<IAttributionSdk>(_attribution);
        _t.Services.Set<ISocialSdk>(_social);
    }

    public void Dispose() => _t.Dispose();

    private static TrackingEvent Event(string name, params object?[] items) => TrackingEvent.Create(name, items);

    [Fact]
    public void CloudEventsWaitForTheReadyPlatformAndThenGoInOrderAfterTheStoreAndTheTimeout()
    {
        var vendor = new FirebaseTrackingVendor();
        vendor.Init();
        vendor.OnEvent(Event("a"));
        vendor.OnEvent(Event("b", "level", 3));
        Assert.Empty(_cloud.Calls);
        FirebaseManager.onInitialized();
        vendor.OnEvent(Event("c", "success", true, "revenue", 0.5, "big", 5_000_000_000L, "name", "x", "gone", null));
        vendor.OnEvent(TrackingEvent.Create("d", 5));
        Assert.Equal(["property store=gplay", "timeout 30 min", "a", "b level:Int64=3",
            "c success:String=True revenue:Double=0.5 big:Int64=5000000000 name:String=x", "d value:int=5"], _cloud.Calls);
        Assert.Empty(vendor.pendingEvents);
    }

    [Fact]
    public void AFailedCloudStartDropsTheWaitingEventsAndEveryLaterOne()
    {
        var vendor = new FirebaseTrackingVendor();
        vendor.Init();
        vendor.OnEvent(Event("a"));
        FirebaseManager.onInitializeFailed();
        vendor.OnEvent(Event("b"));
        Assert.Empty(vendor.pendingEvents);
        Assert.Empty(_cloud.Calls);
    }

    [Fact]
    public void AtMostAFewThousandCloudEventsWaitTheOldestGivingWay()
    {
        var vendor = new FirebaseTrackingVendor();
        vendor.Init();
        for (var i = 0; i <= FirebaseTrackingVendor.MaxPendingEvents; i++) vendor.OnEvent(Event("e" + i));
        Assert.Equal(FirebaseTrackingVendor.MaxPendingEvents, vendor.pendingEvents.Count);
        Assert.Equal("e1", vendor.pendingEvents.Peek().Name);
    }

    [Fact]
    public void AttributionEventsAreSentInTheSdksWordsWithEveryValueAsText()
    {
        ThirdPartyConfig.Ins!.trackingConfig.appFlyerKey = "dev-key";
        GlobalConfig.Ins!.iosAppId = "id42";
        var vendor = new AppFlyerTrackingVendor();
        vendor.Init();
        vendor.OnEvent(Event("tutorial_complete", "tutorial_id", "t1", "success", true));
        vendor.OnEvent(Event("level_start", "level", 3, "revenue", 0.25));
        vendor.OnEvent(TrackingEvent.Create("in_app_purchase", 9));
        vendor.OnUserLogin("account-7");
        Assert.Equal([
            "init dev-key id42 AppsFlyerTracking", "debug True", "start", "start ad revenue", "ad revenue debug True",
            "event af_tutorial_completion af_tutorial_id=t1 af_success=True",
            "event level_start level=3 af_revenue=0.25",
            "event af_purchase",
            "event user_login",
        ], _attribution.Calls);
    }

    [Fact]
    public void AnAttributionStartWithoutAKeyIsLoggedAndStartsNothing()
    {
        ThirdPartyConfig.Ins!.trackingConfig.appFlyerKey = "";
        new AppFlyerTrackingVendor().Init();
        Assert.Empty(_attribution.Calls);
        Assert.Contains("AppToken of AppsFlyer is empty!!", _t.Log.Errors);
    }

    [Fact]
    public void SocialEventsGoOnlyToAStartedSdkAndASignInBeforeItsStartIsLoggedOnceItIsUp()
    {
        var vendor = new FBTrackingVendor();
        vendor.Init();
        vendor.OnEvent(Event("lost"));
        vendor.OnUserLogin("a1");
        vendor.OnUserLogin("a2");
        FBManager.Ins!.Init();
        vendor.OnEvent(TrackingEvent.Create("d", 5));
        vendor.OnEvent(Event("empty"));
        vendor.OnEvent(Event("level_start", "level", 3));
        vendor.OnUserLogin("a3");
        vendor.OnAppQuit();
        Assert.Equal(["user_login", "user_login", "d sum=5", "empty", "level_start {level=3}", "user_login", "End Game"], _social.AppEvents);
    }

    [Fact]
    public void HexTextBecomesOneBytePerPair()
    {
        Assert.Equal(new byte[] { 0x0a, 0xff, 0x10 }, AppsFlyerTracking.ConvertHexStringToByteArray("0aFF10e"));
        Assert.Empty(AppsFlyerTracking.ConvertHexStringToByteArray(""));
        Assert.Throws<FormatException>(() => AppsFlyerTracking.ConvertHexStringToByteArray("0g"));
    }

    [Fact]
    public void OnTheDesktopTheCloudAnalyticsWriteWhatTheyWouldSendToTheirFile()
    {
        var file = Path.Combine(_t.DataFolder, DesktopCloudAnalytics.FileName);
        using (var desktop = new DesktopCloudAnalytics())
        {
            desktop.SetUserProperty("store", "gplay");
            desktop.LogEvent("level_start", FirebaseTrackingVendor.Parameters(Event("level_start", "level", 3, "mode", "normal").contents));
            desktop.LogEvent("d", "value", 5);
        }
        Assert.Equal([
            """{"user_property":"store","value":"gplay"}""",
            """{"event":"level_start","params":{"level":3,"mode":"normal"}}""",
            """{"event":"d","params":{"value":5}}""",
        ], File.ReadAllLines(file).Select(l => JObject.Parse(l).ToString(Newtonsoft.Json.Formatting.None)));
    }
}

using System.Globalization;
using tevro.ads;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.boot;

public class SystemBootTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly BootFixture _f = new();
    private readonly List<string> _calls = new();
    private readonly HeldConsent _consent = new();
    private readonly DesktopLocalizationService _localization = new();
    private readonly RecordingCloud _cloud;
    private readonly RecordingNotifications _notifications;

    public SystemBootTests()
    {
        _cloud = new RecordingCloud(_calls);
        _notifications = new RecordingNotifications(_calls);
        // The doubles go on this test's game; the boot reaches them through the framework's statics.
        var services = _f.T.Services;
        services.Set<ILocalizationService>(_localization);
        services.Set<IJavaRuntime>(new DesktopJavaRuntime().With(ConsentInfoUpdator.PluginClass, _consent));
        services.Set<ICloudBackend>(_cloud);
        services.Set<ILocalNotifications>(_notifications);
        services.Set<ISocialSdk>(new FakeSocialSdk());
    }

    public void Dispose()
    {
        _f.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }

    private SystemBoot Boot(out TestStep next)
    {
        var loader = _f.Loader();
        var boot = new SceneObject("SystemBoot", loader.SceneObject).AddComponent<SystemBoot>();
        boot.onStepCompleted.AddListener(() => _calls.Add("completed"));
        next = BootFixture.Step(loader.SceneObject, "Next");
        return boot;
    }

    [Fact]
    public void TheLaterServicesStartOnlyAfterTheConsentAnswerInOrderAndTheStepCompletesRightAfter()
    {
        Boot(out var next);
        _f.T.StepUntil(() => _consent.Waiting);

        Assert.True(_localization.IsStarted);
        Assert.True(_localization.AllowSyncFromSource!("Sheet"));
        Assert.True(FBManager.Initialized);
        Assert.Equal(new[] { "boot_step:1" }, _f.Analytics);
        Assert.Empty(_calls);
        _f.T.Step(30);
        Assert.Empty(_calls);
        Assert.Empty(next.RunFrames);

        _consent.Answer("1");
        Assert.Equal(new[] { "cloud-check:ads True, config False", "notifications-cancel:config True", "notifications-channel", "completed" }, _calls);
        Assert.Equal(new CloudConsent(true, true, false, false), _cloud.Consent);
        var channel = _notifications.Channel!;
        Assert.Equal(("default_channel", "Default", "Default Notification Channel", NotificationImportance.Default),
            (channel.Id, channel.Name, channel.Description, channel.Importance));
        _f.T.StepUntil(() => next.RunFrames.Count == 1);
    }

    [Fact]
    public void AnEmptyAnswerSetsNoConsentAndStillCompletes()
    {
        Boot(out var next);
        _f.T.StepUntil(() => _consent.Waiting);
        _f.T.Step(); // the receiver takes its name as it starts
        _consent.Answer("");
        Assert.Null(_cloud.Consent);
        Assert.Contains("completed", _calls);
        _f.T.StepUntil(() => next.RunFrames.Count == 1);
    }

    [Fact]
    public void APluginThatNeverAnswersHoldsTheStepForTenSecondsOfRealTimeOnly()
    {
        Boot(out var next);
        _f.T.StepUntil(() => _consent.Waiting);
        Time.TimeScale = 0; // the watchdog counts real time
        _f.T.StepSeconds(9.5, 0.25);
        Assert.DoesNotContain("completed", _calls);

        _f.T.StepSeconds(0.75, 0.25);
        Assert.Contains("completed", _calls);
        Assert.Null(_cloud.Consent);
        Assert.Contains(_f.T.Log.Warnings, w => w.StartsWith("ConsentInfoUpdator - ", StringComparison.Ordinal));
        Time.TimeScale = 1;
        _f.T.StepUntil(() => next.RunFrames.Count == 1);
        _consent.Answer("1"); // a late answer still sets the consent, and finds no step waiting
        Assert.Equal(new CloudConsent(true, true, false, false), _cloud.Consent);
        Assert.Single(_calls, "completed");
    }

    [Theory]
    [InlineData(null, false)] // the player has not chosen: nothing is shared
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheDesktopConsentAnswersTheNextFrameFromThePlayersChoice(int? choice, bool granted)
    {
        if (choice is { } c) Preferences.SetInt(DesktopConsentPlugin.PreferenceKey, c);
        var plugin = new DesktopConsentPlugin();
        _f.T.Services.Set<IJavaRuntime>(new DesktopJavaRuntime().With(DesktopConsentPlugin.ClassName, plugin));
        Boot(out var next);
        _f.T.StepUntil(() => plugin.Requests == 1);
        Assert.Null(_cloud.Consent);

        _f.T.StepUntil(() => next.RunFrames.Count == 1, maxFrames: 5);
        Assert.Equal(new CloudConsent(granted, granted, granted, granted), _cloud.Consent);
        Assert.Equal("ConsentInfoUpdator", ConsentInfoUpdator.Ins!.Name);
        Assert.Empty(_f.T.Log.Warnings);
    }

    [Fact]
    public void AFailingPluginIsLoggedAndTheStepGoesOnAtOnceWithoutConsent()
    {
        _f.T.Services.Set<IJavaRuntime>(new DesktopJavaRuntime().With(ConsentInfoUpdator.PluginClass, new FailingConsent()));
        Boot(out var next);
        _f.T.StepUntil(() => _calls.Contains("completed"), maxFrames: 60);
        Assert.Null(_cloud.Consent);
        Assert.Contains(_f.T.Log.Errors, e => e.StartsWith("ConsentInfoUpdator - the consent plugin failed (no consent today)", StringComparison.Ordinal));
        _f.T.StepUntil(() => next.RunFrames.Count == 1);
    }

    [Fact]
    public void AMissingPluginHoldsTheStepForTenSecondsOnly()
    {
        _f.T.Services.Set<IJavaRuntime>(new DesktopJavaRuntime());
        Boot(out var next);
        var asked = $"AndroidJava: {ConsentInfoUpdator.PluginClass}.UpdateConsentInfo is not available on this platform";
        _f.T.StepUntil(() => _f.T.Log.Texts.Contains(asked));
        _f.T.StepSeconds(9.5, 0.25);
        Assert.DoesNotContain("completed", _calls);
        _f.T.StepSeconds(0.75, 0.25);
        Assert.Contains("completed", _calls);
        _f.T.StepUntil(() => next.RunFrames.Count == 1);
    }

    [Fact]
    public void ASecondBootRunDoesNotRunTheStepAgain()
    {
        _f.T.Services.Set<IJavaRuntime>(new DesktopJavaRuntime().With(DesktopConsentPlugin.ClassName, new DesktopConsentPlugin()));
        var boot = Boot(out var next);
        var loader = boot.GetComponentInParent<BootLoader>()!;
        _f.T.StepUntil(() => _f.GameEvents.Count == 1);
        loader.Enabled = false;
        loader.Enabled = true;
        _f.T.StepUntil(() => _f.GameEvents.Count == 2);
        Assert.Equal(2, next.RunFrames.Count);
        Assert.Equal(1, _localization.Starts);
        Assert.Equal(1, _cloud.Checks);
    }

    // Culture name; then what 1234.5 formats to with "N1", and the currency symbol that must survive.
    [Theory]
    [InlineData("th-TH", "en-US", "1,234.5", "$")]
    [InlineData("de-DE", "de-DE", "1,234.5", "€")]
    [InlineData("fr-FR", "fr-FR", "1\u202F234.5", "€")]
    [InlineData("en-US", "en-US", "1,234.5", "$")]
    public void TheCultureFixesLeaveAPointAsDecimalSeparatorAndNeverTheSameGroupSeparator(string culture, string after, string formatted, string currency)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        SystemBoot.FixThaiCalendar();
        SystemBoot.FixFloatParse();

        var now = CultureInfo.CurrentCulture;
        Assert.Equal(after, now.Name);
        Assert.Equal((".", "."), (now.NumberFormat.NumberDecimalSeparator, now.NumberFormat.CurrencyDecimalSeparator));
        Assert.NotEqual(".", now.NumberFormat.NumberGroupSeparator);
        Assert.NotEqual(".", now.NumberFormat.CurrencyGroupSeparator);
        Assert.Equal(formatted, 1234.5.ToString("N1", now));
        Assert.Equal(1234.5, double.Parse(formatted, NumberStyles.Number, now));
        Assert.Equal(currency, now.NumberFormat.CurrencySymbol);
        Assert.IsType<GregorianCalendar>(now.Calendar);
    }

    /// <summary>The consent plugin's class, answering when the test says.</summary>
    private sealed class HeldConsent : IJavaClassStandIn
    {
        public bool Waiting { get; private set; }

        public object? CallStatic(string method, Type returnType, object?[] args)
        {
            Assert.Equal((ConsentInfoUpdator.PluginMethod, 0), (method, args.Length));
            Waiting = true;
            return null;
        }

        public void Answer(string result)
        {
            Waiting = false;
            PluginMessages.Send(ConsentInfoUpdator.ReceiverName, ConsentInfoUpdator.ReplyMethod, result);
        }
    }

    private sealed class FailingConsent : IJavaClassStandIn
    {
        public object? CallStatic(string method, Type returnType, object?[] args) => throw new InvalidOperationException("no consent today");
    }

    private sealed class RecordingCloud(List<string> calls) : ICloudBackend
    {
        public CloudConsent? Consent { get; private set; }
        public int Checks { get; private set; }
        public IRemoteConfigService RemoteConfig { get; } = new LocalRemoteConfig();
        public ICloudAuth Auth { get; } = new DesktopCloudAuth();
        public ICloudFunctions Functions { get; } = new DesktopCloudFunctions();
        public void SetConsent(CloudConsent consent) => Consent = consent;

        public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync()
        {
            Checks++;
            calls.Add($"cloud-check:ads {Game.Current!.FindFirst<Ads>() is not null}, config {tevro.RemoteConfig.configProvider is not null}");
            return Task.FromResult(CloudDependencyStatus.Available);
        }
    }

    private sealed class RecordingNotifications(List<string> calls) : ILocalNotifications
    {
        public NotificationChannel? Channel { get; private set; }
        public void CancelAll() => calls.Add($"notifications-cancel:config {tevro.RemoteConfig.configProvider is not null}");

        public void RegisterChannel(NotificationChannel channel)
        {
            Channel = channel;
            calls.Add("notifications-channel");
        }

        public int Send(LocalNotification notification, string channelId) => 0;
        public void Cancel(int id) { }
    }
}

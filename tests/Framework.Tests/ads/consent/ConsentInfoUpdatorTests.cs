using tevro.ads;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.ads.consent;

public class ConsentInfoUpdatorTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly DesktopCloudBackend _cloud = new();

    public ConsentInfoUpdatorTests() => FirebaseManager.Backend = _cloud;

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("1011001", true, true, true, true)]
    [InlineData("1", true, true, false, false)]
    [InlineData("0111111", false, false, false, true)]
    [InlineData("1111110", true, true, false, true)]
    public void PurposesOneThreeFourAndSevenMakeTheFourFlags(string answer, bool analytics, bool adStorage, bool adUserData, bool adPersonalization)
    {
        var completed = 0;
        ConsentInfoUpdator.OnUpdateCompleted += () => completed++;
        ConsentInfoUpdator.Ins!.OnCompleted(answer);
        Assert.Equal(new CloudConsent(analytics, adStorage, adUserData, adPersonalization), _cloud.Consent);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TheReplyReachesTheReceiverByItsNameAndStopsTheWatchdog()
    {
        var completed = 0;
        ConsentInfoUpdator.OnUpdateCompleted += () => completed++;
        var plugin = new QuietPlugin();
        _t.Services.Set<IJavaRuntime>(new DesktopJavaRuntime().With(ConsentInfoUpdator.PluginClass, plugin));
        ConsentInfoUpdator.Ins!.UpdateConsentInfo();
        Assert.Equal(1, plugin.Calls);
        _t.StepSeconds(5);

        PluginMessages.Send("ConsentInfoUpdator", "OnCompleted", "1");
        _t.StepSeconds(10);
        Assert.Equal(1, completed);
        Assert.Equal(new CloudConsent(true, true, false, false), _cloud.Consent);
        Assert.Empty(_t.Log.Warnings);
    }

    [Fact]
    public void TheDesktopPluginSpeaksTheProtocolTheFrameworkCalls()
    {
        Assert.Equal(
            (ConsentInfoUpdator.PluginClass, ConsentInfoUpdator.PluginMethod, ConsentInfoUpdator.ReceiverName, ConsentInfoUpdator.ReplyMethod),
            (DesktopConsentPlugin.ClassName, DesktopConsentPlugin.RequestMethod, DesktopConsentPlugin.ReceiverName, DesktopConsentPlugin.ReplyMethod));
    }

    private sealed class QuietPlugin : IJavaClassStandIn
    {
        public int Calls { get; private set; }

        public object? CallStatic(string method, Type returnType, object?[] args)
        {
            Calls++;
            return null;
        }
    }
}

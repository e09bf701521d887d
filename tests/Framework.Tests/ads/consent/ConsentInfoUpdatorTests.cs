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
    public void AnAnswerBeforeTheWatchdogStopsIt()
    {
        var completed = 0;
        ConsentInfoUpdator.OnUpdateCompleted += () => completed++;
        Action<string>? reply = null;
        ConsentInfoUpdator.Plugin = new Plugin(r => reply = r);
        ConsentInfoUpdator.Ins!.UpdateConsentInfo();
        _t.StepSeconds(5);
        reply!("1");
        _t.StepSeconds(10);
        Assert.Equal(1, completed);
        Assert.Empty(_t.Log.Warnings);
    }

    private sealed class Plugin(Action<Action<string>> onRequest) : IConsentPlugin
    {
        public void UpdateConsentInfo(Action<string> onCompleted) => onRequest(onCompleted);
    }
}

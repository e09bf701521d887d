using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.tracking.hub;

public class LoginTrackingTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly AnalyticsSink _sink = new();

    public LoginTrackingTests()
    {
        TrackingManager.Sink = _sink;
        TrackingManager.Init();
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0, null)] // the first counted day is not reported
    [InlineData(1, "day_play day=2")]
    [InlineData(29, "day_play day=30")]
    [InlineData(30, null)] // from day 31 on the counter grows silently
    public void EachNewDayIsCountedAndDaysTwoToThirtyAreReported(int counted, string? sent)
    {
        Preferences.SetInt(TrackingConstants.kPlayedDayKey, counted);

        TrackingManager.OnFirstLoginDay();

        Assert.Equal(counted + 1, Preferences.GetInt(TrackingConstants.kPlayedDayKey));
        Assert.Equal(sent is null ? [] : new[] { sent }, _sink.Events.Select(e => e.ToString()));
    }

    [Fact]
    public void AButtonClickIsSentWithItsCategoryAndName()
    {
        TrackingManager.OnButtonClick("Shop", "Buy");
        Assert.Equal("btn_click category=Shop name=Buy", _sink.Events.Single().ToString());
    }
}

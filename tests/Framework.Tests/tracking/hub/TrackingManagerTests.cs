using tevro.platform;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.tracking.hub;

public class TrackingManagerTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly AnalyticsSink _sink = new();

    public TrackingManagerTests() => TrackingManager.Sink = _sink;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void EventsSentBeforeTheHubStartsAreDeliveredInOrderWhenItDoes()
    {
        TrackingManager.OnBootStep(1);
        TrackingManager.SendEvent("early");
        Assert.Empty(_sink.Events);

        TrackingManager.Init();
        TrackingManager.OnBootCompleted();
        Assert.Equal(new[] { "boot_step step=1", "early", "boot_completed" }, _sink.Events.Select(e => e.ToString()));
    }

    [Fact]
    public void ItemsAreReadAsKeyValuePairsLeavingOutMissingValuesAndKeysThatAreNotText()
    {
        var e = TrackingEvent.Create("level_end", "x", 1, "y", null, 7, "bad", "x", 2.5, "z");
        Assert.Equal(new KeyValuePair<string, object>[] { new("x", 2.5) }, e.contents);
        Assert.Equal("<level_end> (x,2.5)|", e.ToString());
        Assert.Single(_t.Log.Errors);
    }
}

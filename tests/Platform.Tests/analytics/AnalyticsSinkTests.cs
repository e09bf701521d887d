using tevro.platform;

namespace tevro.tests.analytics;

public class AnalyticsSinkTests
{
    // A game records several events a second in play; a session of hours must not keep every one.
    [Fact]
    public void TheSinkKeepsTheLatestEventsInOrderAndNoMoreThanItsBound()
    {
        tevro.engine.Log.ToConsole = false;
        var sink = new AnalyticsSink();
        var none = Array.Empty<KeyValuePair<string, object>>();
        for (var i = 0; i < AnalyticsSink.Kept * 3 + 10; i++) sink.Record("e" + i, none);

        Assert.InRange(sink.Events.Count, AnalyticsSink.Kept * 3 / 4, AnalyticsSink.Kept);
        Assert.Equal("e" + (AnalyticsSink.Kept * 3 + 9), sink.Events[^1].Name);
        var first = int.Parse(sink.Events[0].Name[1..]);
        Assert.Equal(Enumerable.Range(first, sink.Events.Count).Select(i => "e" + i), sink.Events.Select(e => e.Name));
    }
}

using tevro.engine;

namespace tevro.platform;

/// <summary>The desktop's analytics: nothing leaves the machine; events are kept in order and logged.</summary>
public sealed class AnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Record(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var e = new AnalyticsEvent(name, parameters.ToArray());
        _events.Add(e);
        Log.Info($"AnalyticsSink - {e}");
    }
}

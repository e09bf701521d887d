using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop's analytics: nothing leaves the machine; events are logged and the latest kept in order. A game sends
/// several a second in play (every tap is one), so only the last <see cref="Kept"/> are kept: the oldest quarter goes
/// at once when the list is full, so recording stays cheap.
/// </summary>
public sealed class AnalyticsSink : IAnalyticsSink
{
    public const int Kept = 4096;

    private readonly List<AnalyticsEvent> _events = new();

    /// <summary>The events recorded, oldest first: all of them until there were <see cref="Kept"/>, then the latest (at least three quarters of that).</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Record(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var e = new AnalyticsEvent(name, parameters.ToArray());
        if (_events.Count == Kept) _events.RemoveRange(0, Kept / 4);
        _events.Add(e);
        Log.Info($"AnalyticsSink - {e}");
    }
}

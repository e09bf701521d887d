namespace tevro.platform;

/// <summary>Where analytics events end up once the hub has built them.</summary>
public interface IAnalyticsSink
{
    /// <summary>One event with its parameters in the order they were added.</summary>
    void Record(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

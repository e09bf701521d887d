namespace tevro.platform;

/// <summary>One parameter of a cloud analytics event: its value a text, a 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public static AnalyticsParameter Text(string name, string value) => new(name, value);
    public static AnalyticsParameter Long(string name, long value) => new(name, value);
    public static AnalyticsParameter Double(string name, double value) => new(name, value);
}

/// <summary>The cloud platform's analytics service as the analytics vendor reaches it.</summary>
public interface ICloudAnalytics
{
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, int value);
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
    void SetUserProperty(string name, string value);
    /// <summary>How long the app may be idle before the service counts a new visit.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);
}

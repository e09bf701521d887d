namespace tevro.tracking;

/// <summary>Names of the framework's analytics events and their parameter keys.</summary>
public static class TrackingConstants
{
    public const string kBootStep = "boot_step";
    public const string kBootCompleted = "boot_completed";
    public const string kStep = "step";
}

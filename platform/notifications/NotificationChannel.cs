namespace tevro.platform;

/// <summary>A channel that local notifications are posted on.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance,
    bool ShowBadge,
    bool EnableLights,
    bool EnableVibration,
    long[]? VibrationPattern,
    string? Group,
    bool CanBypassDnd);

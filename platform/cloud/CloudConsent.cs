namespace tevro.platform;

/// <summary>The four consent flags of the backend's analytics: true grants, false denies.</summary>
public readonly record struct CloudConsent(bool AnalyticsStorage, bool AdStorage, bool AdUserData, bool AdPersonalization);

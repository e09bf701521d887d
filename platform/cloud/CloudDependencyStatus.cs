namespace tevro.platform;

/// <summary>The answer of the cloud backend's dependency check.</summary>
public enum CloudDependencyStatus { Available, Unavailable }

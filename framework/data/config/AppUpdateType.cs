namespace tevro;

/// <summary>The kind of in-app update to start.</summary>
public enum AppUpdateType { Flexible = 0, Immediate = 1 }

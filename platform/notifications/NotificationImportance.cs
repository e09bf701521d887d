namespace tevro.platform;

public enum NotificationImportance { None, Min, Low, Default, High }

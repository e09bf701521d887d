namespace tevro.platform;

public enum DocumentCallKind { Write, Update, Read, Delete }

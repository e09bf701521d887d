namespace tevro.remotedata;

public class BaseRemoteEntity { }

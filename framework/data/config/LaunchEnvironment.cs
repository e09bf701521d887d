namespace tevro;

public enum LaunchEnvironment
{
    Local = 0,
    Dev = 1,
    Live = 2,
    Staging = 3,
    LocalNetwork = 4,
}

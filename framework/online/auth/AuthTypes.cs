using tevro.platform;

namespace tevro;

/// <summary>The sign-in providers, by their stored numbers.</summary>
public enum AuthType
{
    Anonymous = 0,
    Google = 1,
    PlayGames = 2,
    Facebook = 3,
    Apple = 4,
    GameCenter = 5,
}

/// <summary>The handler of a sign-in's or a link's outcome, with the user.</summary>
public delegate void AuthenicateEvent(CloudUser user);

/// <summary>What a password change came to: <see cref="error"/> is empty on success, else the auth error code in decimal or "Unknown error".</summary>
public sealed class UpdatePasswordResult
{
    public bool success;
    public string error = "";
}

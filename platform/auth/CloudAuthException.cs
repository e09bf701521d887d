namespace tevro.platform;

/// <summary>A failure of the cloud auth platform, with its numeric auth error code (see <see cref="AuthError"/>).</summary>
public sealed class CloudAuthException(int code, string message, Exception? inner = null) : Exception(message, inner)
{
    public int Code { get; } = code;

    /// <summary>The auth error code a failure carries, itself or as a cause beneath it; none when it carries none.</summary>
    public static int? CodeOf(Exception? failure)
    {
        for (var e = failure; e is not null; e = e.InnerException)
        {
            if (e is CloudAuthException auth) return auth.Code;
            if (e is AggregateException { InnerExceptions.Count: 1 } one) return CodeOf(one.InnerExceptions[0]);
        }
        return null;
    }
}

/// <summary>
/// The auth error codes of the cloud auth platform: the game's own backend sends 1 to 14; the client adds the two
/// below. A code passes through the game unchanged.
/// </summary>
public static class AuthError
{
    public const int InvalidEmail = 1;
    public const int WrongPassword = 2;
    public const int UserNotFound = 3;
    public const int EmailAlreadyInUse = 4;
    public const int WeakPassword = 5;
    public const int MissingEmail = 6;
    public const int MissingPassword = 7;
    public const int InvalidCredential = 8;
    public const int ProviderAlreadyLinked = 9;
    public const int CredentialAlreadyInUse = 10;
    public const int InvalidActionCode = 11;
    public const int UserMismatch = 12;
    public const int OperationNotAllowed = 13;
    public const int NotSignedIn = 14;
    /// <summary>The backend could not be reached, or did not answer in time.</summary>
    public const int NetworkRequestFailed = 15;
    /// <summary>The account of an e-mail sign-in has not verified its address.</summary>
    public const int UnverifiedEmail = 74;
}

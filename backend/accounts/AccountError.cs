namespace tevro.backend;

/// <summary>
/// The numbers of account errors as they travel in an error's "code"; the game's client passes them on unchanged.
/// They are ours to choose, but once a game has shipped with them they never change meaning.
/// </summary>
public static class AccountError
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
    /// <summary>A sign-in provider this backend cannot check (only e-mail and password, and anonymous accounts, are).</summary>
    public const int OperationNotAllowed = 13;
    public const int NotSignedIn = 14;

    public static ApiError Refuse(int code, string message, int status = StatusCodes.Status400BadRequest) =>
        new(status, Reason(code), message, code);

    private static string Reason(int code) => code switch
    {
        InvalidEmail => "invalid-email",
        WrongPassword => "wrong-password",
        UserNotFound => "user-not-found",
        EmailAlreadyInUse => "email-already-in-use",
        WeakPassword => "weak-password",
        MissingEmail => "missing-email",
        MissingPassword => "missing-password",
        InvalidCredential => "invalid-credential",
        ProviderAlreadyLinked => "provider-already-linked",
        CredentialAlreadyInUse => "credential-already-in-use",
        InvalidActionCode => "invalid-action-code",
        UserMismatch => "user-mismatch",
        OperationNotAllowed => "operation-not-allowed",
        NotSignedIn => "unauthenticated",
        _ => "failed",
    };
}

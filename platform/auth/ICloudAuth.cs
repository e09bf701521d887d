namespace tevro.platform;

/// <summary>
/// The cloud auth platform: the signed-in user, kept across runs, and the operations on accounts. Every call answers
/// or fails, with a <see cref="CloudAuthException"/> where the platform gives a reason; none waits for ever.
/// </summary>
public interface ICloudAuth
{
    /// <summary>The signed-in user, none when nobody is.</summary>
    CloudUser? CurrentUser { get; }

    Task<CloudUser> SignInAnonymouslyAsync();
    /// <summary>Signs in with a provider's credential; none when the platform gave no user.</summary>
    Task<CloudUser?> SignInWithCredentialAsync(AuthCredential credential);
    Task<CloudUser?> SignInWithEmailAndPasswordAsync(string email, string password);
    /// <summary>Makes an account and signs it in.</summary>
    Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password);
    /// <summary>Mails the signed-in user a link that verifies their address.</summary>
    Task SendEmailVerificationAsync();
    /// <summary>Proves again that the signed-in user holds the credential.</summary>
    Task ReauthenticateAsync(AuthCredential credential);
    Task UpdatePasswordAsync(string password);
    Task SendPasswordResetEmailAsync(string email);
    /// <summary>Sets the signed-in user's display name and photo address; a none leaves that one as it is.</summary>
    Task<CloudUser> UpdateUserProfileAsync(string? displayName, string? photoUrl);
    /// <summary>Adds the credential's provider to the signed-in user; the user as it is then, none when the platform gave none.</summary>
    Task<CloudUser?> LinkWithCredentialAsync(AuthCredential credential);
    /// <summary>The sign-in providers registered for an address.</summary>
    Task<IReadOnlyList<string>> FetchProvidersForEmailAsync(string email);
    void SignOut();
}

using System.Security.Cryptography;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The offline auth platform: an anonymous sign-in whose user id is kept in the game's preferences, so it lasts across
/// runs. Accounts with an address and password, and the providers, need the game's backend and fail saying so.
/// </summary>
public sealed class DesktopCloudAuth : ICloudAuth
{
    public const string UserKey = "tevro_offlineCloudUser";
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public CloudUser? CurrentUser => Preferences.GetString(UserKey, "") is { Length: > 0 } id ? CloudUser.Anonymous(id) : null;

    public Task<CloudUser> SignInAnonymouslyAsync()
    {
        if (CurrentUser is { } kept) return Task.FromResult(kept);
        Preferences.SetString(UserKey, RandomNumberGenerator.GetString(Alphabet, 28));
        Preferences.Save();
        return Task.FromResult(CurrentUser!);
    }

    public void SignOut()
    {
        Preferences.DeleteKey(UserKey);
        Preferences.Save();
    }

    public Task<CloudUser?> SignInWithCredentialAsync(AuthCredential credential) => Offline<CloudUser?>();
    public Task<CloudUser?> SignInWithEmailAndPasswordAsync(string email, string password) => Offline<CloudUser?>();
    public Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password) => Offline<CloudUser>();
    public Task SendEmailVerificationAsync() => Offline<bool>();
    public Task ReauthenticateAsync(AuthCredential credential) => Offline<bool>();
    public Task UpdatePasswordAsync(string password) => Offline<bool>();
    public Task SendPasswordResetEmailAsync(string email) => Offline<bool>();
    public Task<CloudUser> UpdateUserProfileAsync(string? displayName, string? photoUrl) => Offline<CloudUser>();
    public Task<CloudUser?> LinkWithCredentialAsync(AuthCredential credential) => Offline<CloudUser?>();
    public Task<IReadOnlyList<string>> FetchProvidersForEmailAsync(string email) => Offline<IReadOnlyList<string>>();

    private static Task<T> Offline<T>() => Task.FromException<T>(new CloudAuthException(AuthError.OperationNotAllowed,
        "accounts with an e-mail address, and sign-in providers, need the game's backend (--profile Online); offline there is only the anonymous sign-in"));
}

namespace tevro.platform;

/// <summary>One sign-in provider of a user: its id ("password" for e-mail and password), the user's name and photo there.</summary>
public sealed record CloudUserInfo(string ProviderId, string DisplayName, string PhotoUrl);

/// <summary>The cloud auth platform's user as the game reads it.</summary>
public sealed record CloudUser(string UserId, string DisplayName, string? Email, bool IsEmailVerified, bool IsAnonymous, IReadOnlyList<CloudUserInfo> ProviderData)
{
    public static CloudUser Anonymous(string userId) => new(userId, "", null, false, true, []);
}

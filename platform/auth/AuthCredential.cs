namespace tevro.platform;

/// <summary>
/// A sign-in credential of one provider, opaque to the game: the provider's id and what the provider handed over
/// (an id token, an access token, a nonce, or an address and password). The fields never reach a log line.
/// </summary>
public sealed class AuthCredential
{
    public const string PasswordProvider = "password";
    public const string GoogleProvider = "google.com";
    public const string PlayGamesProvider = "playgames.google.com";
    public const string FacebookProvider = "facebook.com";
    public const string AppleProvider = "apple.com";
    public const string GameCenterProvider = "gc.apple.com";

    private AuthCredential(string providerId, IReadOnlyDictionary<string, string> fields)
    {
        ProviderId = providerId;
        Fields = fields;
    }

    public string ProviderId { get; }
    public IReadOnlyDictionary<string, string> Fields { get; }

    public static AuthCredential EmailPassword(string email, string password) =>
        new(PasswordProvider, new Dictionary<string, string> { ["email"] = email ?? "", ["password"] = password ?? "" });

    public static AuthCredential Google(string idToken, string? accessToken = null) => Tokens(GoogleProvider, idToken, null, accessToken);
    public static AuthCredential PlayGames(string serverAuthCode) => new(PlayGamesProvider, new Dictionary<string, string> { ["serverAuthCode"] = serverAuthCode ?? "" });
    public static AuthCredential Facebook(string accessToken) => Tokens(FacebookProvider, null, null, accessToken);
    public static AuthCredential GameCenter(string playerId) => new(GameCenterProvider, new Dictionary<string, string> { ["playerId"] = playerId ?? "" });

    /// <summary>An OAuth credential of a provider: its id token, the raw nonce whose hash the provider signed, and an access token.</summary>
    public static AuthCredential OAuth(string providerId, string? idToken, string? rawNonce, string? accessToken) => Tokens(providerId, idToken, rawNonce, accessToken);

    private static AuthCredential Tokens(string provider, string? idToken, string? rawNonce, string? accessToken)
    {
        var fields = new Dictionary<string, string>();
        if (idToken is not null) fields["idToken"] = idToken;
        if (rawNonce is not null) fields["rawNonce"] = rawNonce;
        if (accessToken is not null) fields["accessToken"] = accessToken;
        return new AuthCredential(provider, fields);
    }

    public override string ToString() => ProviderId + " credential";
}

using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>One provider entry of an account: "password" for e-mail and password, with the address as its uid.</summary>
public sealed record ProviderEntry(string ProviderId, string ProviderUid, string DisplayName, string PhotoUrl);

/// <summary>An account as the client sees it.</summary>
public sealed record Account(string Uid, string? Email, bool EmailVerified, string DisplayName, string PhotoUrl, IReadOnlyList<ProviderEntry> Providers)
{
    public bool IsAnonymous => Providers.Count == 0;

    public JsonObject ToJson()
    {
        var providers = new JsonArray();
        foreach (var p in Providers)
            providers.Add(new JsonObject { ["providerId"] = p.ProviderId, ["uid"] = p.ProviderUid, ["displayName"] = p.DisplayName, ["photoUrl"] = p.PhotoUrl });
        return new JsonObject
        {
            ["uid"] = Uid, ["email"] = Email, ["emailVerified"] = EmailVerified, ["isAnonymous"] = IsAnonymous,
            ["displayName"] = DisplayName, ["photoUrl"] = PhotoUrl, ["providers"] = providers,
        };
    }
}

/// <summary>A signed-in session: the bearer token, shown once, and its account.</summary>
public sealed record Session(string Token, Account Account);

/// <summary>
/// Accounts, sign-in and the mailed codes, all kept in the store: a bearer token is a random text whose SHA-256 is a
/// row, so any backend over the same database accepts it and none keeps sessions of its own. Hashing a password is
/// done outside the write that stores it, so a slow hash holds no lock.
/// </summary>
public sealed class Accounts(IStore store, TimeProvider clock, int passwordIterations)
{
    public const string PasswordProvider = "password";
    public const string VerifyEmail = "verifyEmail", ResetPassword = "resetPassword";
    public static readonly TimeSpan VerifyEmailLifetime = TimeSpan.FromDays(3);
    public static readonly TimeSpan ResetPasswordLifetime = TimeSpan.FromHours(1);
    public const int MaxEmailLength = 254, MaxNameLength = 256, MaxUrlLength = 2048;

    private const string UidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public IStore Store => store;
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    // ---- sign-in

    public Task<Session> SignInAnonymouslyAsync() => store.WriteAsync(async s =>
    {
        var uid = RandomNumberGenerator.GetString(UidAlphabet, 28);
        await s.ExecuteAsync("INSERT INTO accounts (uid, created_at) VALUES (@uid, @at)", ("uid", uid), ("at", Now));
        return new Session(await IssueTokenAsync(s, uid), await LoadAsync(s, uid));
    });

    public async Task<Session> CreateWithEmailAsync(string email, string password)
    {
        email = CheckEmail(email);
        CheckNewPassword(password);
        var hash = Passwords.Hash(password, passwordIterations);
        return await store.WriteAsync(async s =>
        {
            if (await UidByEmailAsync(s, email) is not null)
                throw AccountError.Refuse(AccountError.EmailAlreadyInUse, "the e-mail address is already used by another account");
            var uid = RandomNumberGenerator.GetString(UidAlphabet, 28);
            await s.ExecuteAsync("INSERT INTO accounts (uid, email, password_hash, created_at) VALUES (@uid, @email, @hash, @at)",
                ("uid", uid), ("email", email), ("hash", hash), ("at", Now));
            await AddProviderAsync(s, uid, PasswordProvider, email);
            return new Session(await IssueTokenAsync(s, uid), await LoadAsync(s, uid));
        });
    }

    public async Task<Session> SignInWithEmailAsync(string email, string password)
    {
        var uid = await CheckPasswordAsync(email, password);
        return await store.WriteAsync(async s => new Session(await IssueTokenAsync(s, uid), await LoadAsync(s, uid)));
    }

    /// <summary>The account whose address and password these are; refused with the reason otherwise.</summary>
    private async Task<string> CheckPasswordAsync(string email, string password)
    {
        email = CheckEmail(email);
        if (string.IsNullOrEmpty(password)) throw AccountError.Refuse(AccountError.MissingPassword, "the password is missing");
        var found = await store.ReadAsync(s => s.QueryAsync("SELECT uid, password_hash FROM accounts WHERE email = @email",
            r => (uid: r.GetString(0), hash: r.IsDBNull(1) ? null : r.GetString(1)), ("email", email)));
        if (found is not [var account]) throw AccountError.Refuse(AccountError.UserNotFound, "no account has that e-mail address");
        if (password.Length > Passwords.MaxLength || !Passwords.Verify(password, account.hash))
            throw AccountError.Refuse(AccountError.WrongPassword, "the password is wrong");
        return account.uid;
    }

    /// <summary>Whose token this is, or none; only its hash is looked up.</summary>
    public async Task<string?> UidOfTokenAsync(string token)
    {
        var rows = await store.ReadAsync(s => s.QueryAsync("SELECT uid FROM auth_tokens WHERE token_hash = @hash", r => r.GetString(0), ("hash", Sha256(token))));
        return rows is [var uid] ? uid : null;
    }

    public Task SignOutAsync(string token) =>
        store.WriteAsync(s => s.ExecuteAsync("DELETE FROM auth_tokens WHERE token_hash = @hash", ("hash", Sha256(token))));

    public Task<Account> GetAsync(string uid) => store.ReadAsync(s => LoadAsync(s, uid));

    // ---- the signed-in account

    /// <summary>Proves the signed-in player knows the password of this very account.</summary>
    public async Task ReauthenticateAsync(string uid, string email, string password)
    {
        var account = await GetAsync(uid);
        if (account.Email is null) throw AccountError.Refuse(AccountError.UserMismatch, "the account has no e-mail address to sign in with");
        if (CheckEmail(email) != account.Email) throw AccountError.Refuse(AccountError.UserMismatch, "the e-mail address is not the signed-in account's");
        await CheckPasswordAsync(email, password);
    }

    public async Task UpdatePasswordAsync(string uid, string password)
    {
        CheckNewPassword(password);
        var hash = Passwords.Hash(password, passwordIterations);
        await store.WriteAsync(async s =>
        {
            var account = await LoadAsync(s, uid);
            if (account.Email is null) throw AccountError.Refuse(AccountError.MissingEmail, "the account has no e-mail address to go with a password");
            return await s.ExecuteAsync("UPDATE accounts SET password_hash = @hash WHERE uid = @uid", ("hash", hash), ("uid", uid));
        });
    }

    public Task<Account> UpdateProfileAsync(string uid, string? displayName, string? photoUrl)
    {
        if (displayName?.Length > MaxNameLength) throw ApiError.BadRequest($"the display name may have at most {MaxNameLength} characters");
        if (photoUrl?.Length > MaxUrlLength) throw ApiError.BadRequest($"the photo address may have at most {MaxUrlLength} characters");
        return store.WriteAsync(async s =>
        {
            await LoadAsync(s, uid);
            if (displayName is not null) await s.ExecuteAsync("UPDATE accounts SET display_name = @v WHERE uid = @uid", ("v", displayName), ("uid", uid));
            if (photoUrl is not null) await s.ExecuteAsync("UPDATE accounts SET photo_url = @v WHERE uid = @uid", ("v", photoUrl), ("uid", uid));
            return await LoadAsync(s, uid);
        });
    }

    /// <summary>Gives an account without an address an e-mail address and a password (an anonymous player keeping their progress).</summary>
    public async Task<Account> LinkEmailAsync(string uid, string email, string password)
    {
        email = CheckEmail(email);
        CheckNewPassword(password);
        var hash = Passwords.Hash(password, passwordIterations);
        return await store.WriteAsync(async s =>
        {
            var account = await LoadAsync(s, uid);
            if (account.Email is not null || account.Providers.Any(p => p.ProviderId == PasswordProvider))
                throw AccountError.Refuse(AccountError.ProviderAlreadyLinked, "the account already has an e-mail address and password");
            if (await UidByEmailAsync(s, email) is not null)
                throw AccountError.Refuse(AccountError.EmailAlreadyInUse, "the e-mail address is already used by another account");
            await s.ExecuteAsync("UPDATE accounts SET email = @email, email_verified = 0, password_hash = @hash WHERE uid = @uid",
                ("email", email), ("hash", hash), ("uid", uid));
            await AddProviderAsync(s, uid, PasswordProvider, email);
            return await LoadAsync(s, uid);
        });
    }

    /// <summary>The sign-in providers of the signed-in account's own address.</summary>
    public async Task<IReadOnlyList<string>> ProvidersAsync(string uid) => (await GetAsync(uid)).Providers.Select(p => p.ProviderId).ToList();

    // ---- mailed codes

    /// <summary>Mails the signed-in account a link that verifies its address.</summary>
    public Task SendVerificationAsync(string uid, string baseUrl) => store.WriteAsync(async s =>
    {
        var account = await LoadAsync(s, uid);
        if (account.Email is null) throw AccountError.Refuse(AccountError.MissingEmail, "the account has no e-mail address to verify");
        var code = await NewCodeAsync(s, uid, VerifyEmail, account.Email, VerifyEmailLifetime);
        var link = ActionLink(baseUrl, VerifyEmail, code);
        return await Outbox.AddAsync(s, account.Email, VerifyEmail, "Verify your e-mail address",
            $"Hello,\n\nfollow this link to verify your e-mail address for your game account:\n{link}\n\n" +
            "If you did not ask for this, you can ignore this mail.", link, Now);
    });

    /// <summary>Mails the account of the address a link to set a new password; refused when no account has it.</summary>
    public async Task SendPasswordResetAsync(string email, string baseUrl)
    {
        email = CheckEmail(email);
        await store.WriteAsync(async s =>
        {
            if (await UidByEmailAsync(s, email) is not { } uid) throw AccountError.Refuse(AccountError.UserNotFound, "no account has that e-mail address");
            var code = await NewCodeAsync(s, uid, ResetPassword, email, ResetPasswordLifetime);
            var link = ActionLink(baseUrl, ResetPassword, code);
            return await Outbox.AddAsync(s, email, ResetPassword, "Reset your password",
                $"Hello,\n\nfollow this link to choose a new password for your game account:\n{link}\n\n" +
                "The link works once, for an hour. If you did not ask for this, you can ignore this mail.", link, Now);
        });
    }

    /// <summary>Marks the address verified; the code works once, only for the address it was mailed to.</summary>
    public Task<string> VerifyEmailAsync(string code) => store.WriteAsync(async s =>
    {
        var (uid, email) = await TakeCodeAsync(s, code, VerifyEmail);
        var changed = await s.ExecuteAsync("UPDATE accounts SET email_verified = 1 WHERE uid = @uid AND email = @email", ("uid", uid), ("email", email));
        if (changed == 0) throw AccountError.Refuse(AccountError.InvalidActionCode, "the link is for an address the account no longer has");
        return email;
    });

    /// <summary>Whether a reset code can still be used, without using it.</summary>
    public async Task<bool> IsResetCodeLiveAsync(string code) =>
        (await store.ReadAsync(s => s.QueryAsync("SELECT expires_at FROM action_codes WHERE code_hash = @hash AND kind = @kind",
            r => r.GetInt64(0), ("hash", Sha256(code)), ("kind", ResetPassword)))) is [var expires] && expires > Now;

    /// <summary>Sets the new password of the code's account and signs every session of it out.</summary>
    public async Task<string> ResetPasswordAsync(string code, string password)
    {
        CheckNewPassword(password);
        if (!await IsResetCodeLiveAsync(code)) throw AccountError.Refuse(AccountError.InvalidActionCode, "the link has expired or was used already");
        var hash = Passwords.Hash(password, passwordIterations);
        return await store.WriteAsync(async s =>
        {
            var (uid, email) = await TakeCodeAsync(s, code, ResetPassword);
            await s.ExecuteAsync("UPDATE accounts SET password_hash = @hash WHERE uid = @uid", ("hash", hash), ("uid", uid));
            await s.ExecuteAsync("DELETE FROM auth_tokens WHERE uid = @uid", ("uid", uid));
            return email;
        });
    }

    private async Task<string> NewCodeAsync(IStoreSession s, string uid, string kind, string email, TimeSpan lifetime)
    {
        var code = Base64Url(RandomNumberGenerator.GetBytes(24));
        await s.ExecuteAsync("DELETE FROM action_codes WHERE expires_at <= @now", ("now", Now));
        await s.ExecuteAsync("INSERT INTO action_codes (code_hash, uid, kind, email, expires_at) VALUES (@hash, @uid, @kind, @email, @expires)",
            ("hash", Sha256(code)), ("uid", uid), ("kind", kind), ("email", email), ("expires", Now + (long)lifetime.TotalMilliseconds));
        return code;
    }

    private async Task<(string uid, string email)> TakeCodeAsync(IStoreSession s, string code, string kind)
    {
        var hash = Sha256(code);
        var rows = await s.QueryAsync("SELECT uid, email, expires_at FROM action_codes WHERE code_hash = @hash AND kind = @kind",
            r => (r.GetString(0), r.GetString(1), r.GetInt64(2)), ("hash", hash), ("kind", kind));
        if (rows is not [var (uid, email, expires)] || expires <= Now)
            throw AccountError.Refuse(AccountError.InvalidActionCode, "the link has expired or was used already");
        await s.ExecuteAsync("DELETE FROM action_codes WHERE code_hash = @hash", ("hash", hash));
        return (uid, email);
    }

    public static string ActionLink(string baseUrl, string mode, string code) => $"{baseUrl}/auth/action?mode={mode}&code={Uri.EscapeDataString(code)}";

    // ---- rows

    private async Task<string> IssueTokenAsync(IStoreSession s, string uid)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        await s.ExecuteAsync("INSERT INTO auth_tokens (token_hash, uid, created_at) VALUES (@hash, @uid, @at)", ("hash", Sha256(token)), ("uid", uid), ("at", Now));
        return token;
    }

    private static async Task AddProviderAsync(IStoreSession s, string uid, string providerId, string providerUid)
    {
        var next = (await s.QueryAsync("SELECT COALESCE(MAX(position), -1) + 1 FROM account_providers WHERE uid = @uid", r => r.GetInt64(0), ("uid", uid)))[0];
        await s.ExecuteAsync("INSERT INTO account_providers (uid, provider_id, provider_uid, position) VALUES (@uid, @provider, @puid, @position)",
            ("uid", uid), ("provider", providerId), ("puid", providerUid), ("position", next));
    }

    private static async Task<string?> UidByEmailAsync(IStoreSession s, string email) =>
        (await s.QueryAsync("SELECT uid FROM accounts WHERE email = @email", r => r.GetString(0), ("email", email))) is [var uid] ? uid : null;

    /// <summary>The account; a token whose account is gone counts as no sign-in.</summary>
    private static async Task<Account> LoadAsync(IStoreSession s, string uid)
    {
        var rows = await s.QueryAsync("SELECT email, email_verified, display_name, photo_url FROM accounts WHERE uid = @uid",
            r => (email: r.IsDBNull(0) ? null : r.GetString(0), verified: r.GetInt64(1) != 0, name: r.GetString(2), photo: r.GetString(3)), ("uid", uid));
        if (rows is not [var a]) throw ApiError.Unauthenticated("the account of this sign-in no longer exists");
        var providers = await s.QueryAsync("SELECT provider_id, provider_uid, display_name, photo_url FROM account_providers WHERE uid = @uid ORDER BY position",
            r => new ProviderEntry(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("uid", uid));
        return new Account(uid, a.email, a.verified, a.name, a.photo, providers);
    }

    // ---- checks

    /// <summary>The address as accounts keep it (trimmed, lower case); refused when it cannot be one.</summary>
    public static string CheckEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email)) throw AccountError.Refuse(AccountError.MissingEmail, "the e-mail address is missing");
        email = email.Trim().ToLowerInvariant();
        var at = email.IndexOf('@');
        var valid = email.Length <= MaxEmailLength && at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1
                    && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.') && !email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        return valid ? email : throw AccountError.Refuse(AccountError.InvalidEmail, "the e-mail address is not valid");
    }

    private static void CheckNewPassword(string? password)
    {
        if (string.IsNullOrEmpty(password)) throw AccountError.Refuse(AccountError.MissingPassword, "the password is missing");
        if (Passwords.Weakness(password) is { } weakness) throw AccountError.Refuse(AccountError.WeakPassword, weakness);
    }

    public static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

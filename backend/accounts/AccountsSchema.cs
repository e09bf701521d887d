namespace tevro.backend;

/// <summary>
/// The tables of accounts and sign-in. Flags are BIGINT 0 or 1 and times Unix milliseconds, so one SQL serves both
/// databases. Secrets are kept only as hashes: passwords as PBKDF2, bearer tokens and mailed codes as SHA-256.
/// </summary>
public static class AccountsSchema
{
    public static readonly Migration Accounts = new(1, "accounts", """
        CREATE TABLE accounts (
            uid TEXT PRIMARY KEY,
            email TEXT UNIQUE,
            email_verified BIGINT NOT NULL DEFAULT 0,
            password_hash TEXT,
            display_name TEXT NOT NULL DEFAULT '',
            photo_url TEXT NOT NULL DEFAULT '',
            created_at BIGINT NOT NULL
        );
        CREATE TABLE account_providers (
            uid TEXT NOT NULL REFERENCES accounts (uid) ON DELETE CASCADE,
            provider_id TEXT NOT NULL,
            provider_uid TEXT NOT NULL,
            display_name TEXT NOT NULL DEFAULT '',
            photo_url TEXT NOT NULL DEFAULT '',
            position BIGINT NOT NULL,
            PRIMARY KEY (uid, provider_id),
            UNIQUE (provider_id, provider_uid)
        );
        CREATE TABLE auth_tokens (
            token_hash TEXT PRIMARY KEY,
            uid TEXT NOT NULL REFERENCES accounts (uid) ON DELETE CASCADE,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX auth_tokens_uid ON auth_tokens (uid);
        CREATE TABLE action_codes (
            code_hash TEXT PRIMARY KEY,
            uid TEXT NOT NULL REFERENCES accounts (uid) ON DELETE CASCADE,
            kind TEXT NOT NULL,
            email TEXT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        CREATE TABLE outbox (
            seq BIGINT PRIMARY KEY,
            recipient TEXT NOT NULL,
            kind TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            link TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX outbox_recipient ON outbox (recipient, seq)
        """);
}

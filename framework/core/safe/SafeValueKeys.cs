using tevro.engine;

namespace tevro;

/// <summary>
/// Finds the masking key and IV: the environment (TEVRO_SAFE_KEY, TEVRO_SAFE_IV) first, else the
/// SafeValueConfig asset; both Base64. Save files hold masked values, so the pair must stay the same
/// from run to run. The values are never logged.
/// </summary>
internal static class SafeValueKeys
{
    public const string KeyVariable = "TEVRO_SAFE_KEY";
    public const string IvVariable = "TEVRO_SAFE_IV";
    public const string AssetPath = "GameAssets/" + nameof(SafeValueConfig);

    /// <summary>The configured pair, or none when nothing is configured; a malformed setting is an error.</summary>
    public static (byte[] Key, byte[] Iv)? Load()
    {
        var envKey = Environment.GetEnvironmentVariable(KeyVariable);
        var envIv = Environment.GetEnvironmentVariable(IvVariable);
        if (!string.IsNullOrEmpty(envKey) || !string.IsNullOrEmpty(envIv))
            return (Decode(envKey, 32, KeyVariable), Decode(envIv, 16, IvVariable));
        if (Assets.Load<SafeValueConfig>(AssetPath) is { } config && (config.key.Length > 0 || config.iv.Length > 0))
            return (Decode(config.key, 32, AssetPath + " key"), Decode(config.iv, 16, AssetPath + " iv"));
        return null;
    }

    private static byte[] Decode(string? text, int length, string source)
    {
        var buffer = new byte[length];
        if (string.IsNullOrEmpty(text) || !Convert.TryFromBase64String(text, buffer, out var written) || written != length)
            throw new InvalidOperationException($"SafeValue: the masking setting {source} must be Base64 of {length} bytes");
        return buffer;
    }
}

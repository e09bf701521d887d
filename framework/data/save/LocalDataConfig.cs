using tevro.engine;

namespace tevro;

/// <summary>
/// Settings of the local save store. The save password comes from the environment
/// (TEVRO_SAVE_PASSWORD) first, else from this asset; every save file depends on it, so it must
/// stay the same from build to build. It is never logged.
/// </summary>
public sealed class LocalDataConfig : ConfigAsset
{
    public const string PasswordVariable = "TEVRO_SAVE_PASSWORD";
    public const string AssetPath = "GameAssets/" + nameof(LocalDataConfig);

    public string savePassword = "";

    /// <summary>The configured password, or none when neither the environment nor the asset gives one.</summary>
    public static string? FindPassword()
    {
        var env = Environment.GetEnvironmentVariable(PasswordVariable);
        if (!string.IsNullOrEmpty(env)) return env;
        return Assets.Load<LocalDataConfig>(AssetPath) is { savePassword.Length: > 0 } config ? config.savePassword : null;
    }
}

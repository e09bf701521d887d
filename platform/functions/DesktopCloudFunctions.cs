namespace tevro.platform;

/// <summary>The offline functions: Sign in with Apple's two answer that they are unsupported, any other name fails.</summary>
public sealed class DesktopCloudFunctions : ICloudFunctions
{
    public const string Unsupported = "{\"result\":1,\"error\":\"unsupported: Sign in with Apple is not available on the desktop\"}";

    public Task<object?> CallAsync(string name, IReadOnlyDictionary<string, object?> data) => name switch
    {
        "apple-getRefreshToken" or "apple-revokeToken" => Task.FromResult<object?>(Unsupported),
        _ => Task.FromException<object?>(new InvalidOperationException($"there is no function '{name}' offline; the game's backend serves them (--profile Online)")),
    };
}

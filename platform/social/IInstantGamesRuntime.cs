namespace tevro.platform;

/// <summary>
/// The social network's instant-games web runtime, which hosts the web build: its functions called by name with one
/// text argument or none. Its answers come back as messages to the bridge's receiver.
/// </summary>
public interface IInstantGamesRuntime
{
    /// <summary>Whether the game runs inside the runtime; elsewhere nothing is sent and nothing will answer.</summary>
    bool IsPresent { get; }

    void Call(string function, string? argument = null);
}

/// <summary>Every build but the web one: no runtime, so every call is an empty operation.</summary>
public sealed class NoInstantGamesRuntime : IInstantGamesRuntime
{
    public bool IsPresent => false;
    public void Call(string function, string? argument = null) { }
}

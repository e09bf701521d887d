namespace tevro;

/// <summary>A message of the UI kit's bus: the name it was sent under, and whether it is a game event.</summary>
public class Message
{
    /// <summary>The channel name it was sent on; none when it went to the listeners of its type.</summary>
    public string? EventName { get; internal set; }
    public bool IsGameEvent { get; internal set; }
}

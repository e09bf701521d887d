namespace tevro;

/// <summary>A progress broadcast of the boot: how far (0 to 1) and a text.</summary>
public class ProgressMessage : Message
{
    public string content;
    public float progress;

    public ProgressMessage(float progress, string content)
    {
        this.progress = progress;
        this.content = content;
    }

    public static void SendEvent(string messageName, float progress, string content) =>
        MessageBus.Send(messageName, new ProgressMessage(progress, content));

    /// <summary>To the listeners of the message type.</summary>
    public static void SendEvent(float progress, string content) => MessageBus.Send(new ProgressMessage(progress, content));
}

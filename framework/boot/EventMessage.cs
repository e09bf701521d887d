namespace tevro;

/// <summary>A text broadcast of the boot, such as the status of the running step.</summary>
public class EventMessage : Message
{
    public string content;

    public EventMessage(string content) => this.content = content;

    public static void SendEvent(string messageName, string content) => MessageBus.Send(messageName, new EventMessage(content));

    /// <summary>To the listeners of the message type.</summary>
    public static void SendEvent(string content) => MessageBus.Send(new EventMessage(content));
}

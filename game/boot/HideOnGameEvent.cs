using tevro;

/// <summary>Hides its object when the named game event is raised; stands in for the navigation until it comes.</summary>
public sealed class HideOnGameEvent : ChannelListener<Message>
{
    public string gameEvent = "";

    protected override string Channel => gameEvent;

    protected override void OnMessage(Message message)
    {
        if (message.IsGameEvent) SceneObject.SetActive(false);
    }
}

using tevro;
using tevro.engine;

/// <summary>Hides its object when the named game event is raised; stands in for the navigation until it comes.</summary>
public sealed class HideOnGameEvent : Component
{
    public string gameEvent = "";
    private string? _listening;

    protected override void Start()
    {
        _listening = gameEvent;
        MessageBus.AddListener<Message>(_listening, OnMessage);
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) MessageBus.RemoveListener<Message>(_listening, OnMessage);
    }

    private void OnMessage(Message message)
    {
        if (message.IsGameEvent) SceneObject.SetActive(false);
    }
}

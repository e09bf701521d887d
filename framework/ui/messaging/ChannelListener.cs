using tevro.engine;

namespace tevro;

/// <summary>
/// Base of components that hear one channel of the message bus. Start begins listening on
/// <see cref="Channel"/> (subclasses that override Start call the base), OnDestroy stops.
/// </summary>
public abstract class ChannelListener<T> : Component where T : Message
{
    private string? _listening;

    /// <summary>The channel name, read once when the component starts.</summary>
    protected abstract string Channel { get; }

    protected abstract void OnMessage(T message);

    protected override void Start()
    {
        _listening = Channel;
        MessageBus.AddListener<T>(_listening, OnMessage);
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) MessageBus.RemoveListener<T>(_listening, OnMessage);
        _listening = null;
    }
}

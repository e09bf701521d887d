using tevro.engine;

namespace tevro;

/// <summary>Shows the boot's progress messages on the kit's progress indicator; it listens from its start until it is destroyed.</summary>
public sealed class BootProgressNode : ChannelListener<ProgressMessage>
{
    /// <summary>The message name it listens to: the loader's progress event.</summary>
    public string progressEvent = "progressUpdate";
    public ProgressIndicator? progressor;

    protected override string Channel => progressEvent;

    protected override void OnMessage(ProgressMessage message)
    {
        if (progressor is null) return;
        progressor.SceneObject.SetActive(true);
        progressor.Value = message.progress;
    }
}

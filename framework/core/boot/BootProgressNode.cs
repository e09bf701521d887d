using tevro.engine;

namespace tevro;

/// <summary>Shows the boot's progress messages on a progress bar. Start listens for them; OnDestroy stops.</summary>
public sealed class BootProgressNode : Component
{
    /// <summary>The message name it listens to: the loader's progress event.</summary>
    public string progressEvent = "progressUpdate";
    public ProgressBar? progressor;
    private string? _listening;

    protected override void Start()
    {
        _listening = progressEvent;
        MessageBus.AddListener<ProgressMessage>(_listening, OnProgress);
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) MessageBus.RemoveListener<ProgressMessage>(_listening, OnProgress);
    }

    private void OnProgress(ProgressMessage message)
    {
        if (progressor is null) return;
        progressor.SceneObject.SetActive(true);
        progressor.Value = message.progress;
    }
}

using tevro.engine;

namespace tevro;

/// <summary>
/// Shows the boot's status text, followed by 0 to 3 dots that cycle on each tick of the interval timer on
/// the same object. Awake finds the label when none is set; Start listens for the status messages and
/// takes over the timer's tick; OnDestroy stops listening.
/// </summary>
public sealed class BootStatusNode : ChannelListener<EventMessage>
{
    /// <summary>The message name it listens to: the loader's status event.</summary>
    public string statusEvent = "bootStatus";
    /// <summary>The label that shows the status; the first label among the node's children when left empty.</summary>
    public Label? statusText;
    public bool useDotAnim = true;
    /// <summary>The number of dots shown next.</summary>
    public int dot;
    /// <summary>The status without dots.</summary>
    public string text = "";

    protected override void Awake() => statusText ??= GetComponentInChildren<Label>(includeInactive: true);

    protected override string Channel => statusEvent;

    protected override void Start()
    {
        dot = 0;
        base.Start();
        if (!useDotAnim) return;
        if (GetComponent<TickInterval>() is { } ticker) ticker.onTick = OnTick;
        else Log.Warning($"BootStatusNode - '{Name}' has no TickInterval; the dots stay still");
    }

    protected override void OnMessage(EventMessage message)
    {
        statusText?.SceneObject.SetActive(true);
        SetStatus(message.content);
    }

    /// <summary>Shows a status text (translated when it is a key) and starts its dots again from none.</summary>
    public void SetStatus(string content)
    {
        content = content.ToLocalized(true);
        if (statusText is not null) statusText.Text = content;
        text = content;
        dot = 0;
    }

    private void OnTick()
    {
        if (string.IsNullOrEmpty(text)) return;
        if (statusText is not null) statusText.Text = text + new string('.', dot);
        dot = (dot + 1) % 4;
    }
}

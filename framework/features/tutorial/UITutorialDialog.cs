using tevro.engine;

namespace tevro;

/// <summary>
/// A tutorial dialog: a header and a text, each a "TXT_" key or plain text. Hiding plays the close animation when there is one (which calls
/// <see cref="CloseAnimationDone"/> at its end), else hides at once; either way <see cref="OnHide"/> follows.
/// </summary>
public class UITutorialDialog : Component
{
    public Label? header;
    public Label? content;
    public Animator? animator;
    public string closeTrigger = "Close";
    private int _closeTriggerId;
    private DelayedCall? _hideAfter;
    private bool _closing;

    public UIEvent OnHide { get; private set; } = new();

    /// <summary>Shown and not yet closing.</summary>
    public bool IsShown => SceneObject.ActiveSelf && !_closing;

    protected override void Awake() => _closeTriggerId = Animator.ParameterId(closeTrigger ?? "");

    public void Show(string headerText, string contentText)
    {
        CancelHideAfter();
        _closing = false;
        if (header is not null) header.Text = (headerText ?? "").ToLocalized();
        if (content is not null) content.Text = (contentText ?? "").ToLocalized();
        SceneObject.SetActive(true);
    }

    /// <summary>Closes the dialog; a dialog already hidden or closing is left alone, so one close raises one <see cref="OnHide"/>.</summary>
    public void Hide()
    {
        CancelHideAfter();
        if (!IsShown) return;
        if (animator is { HasController: true } a && !string.IsNullOrEmpty(closeTrigger))
        {
            _closing = true;
            a.SetTrigger(_closeTriggerId);
            return;
        }
        SceneObject.SetActive(false);
        OnHide.Invoke();
    }

    /// <summary>Hides after that many seconds of real time.</summary>
    public void HideAfter(float seconds)
    {
        CancelHideAfter();
        if (Game.Current is not { } game) return;
        _hideAfter = game.Scheduler.After(Math.Max(0, seconds), Hide, this, realTime: true);
    }

    public void CancelHideAfter()
    {
        _hideAfter?.Cancel();
        _hideAfter = null;
    }

    /// <summary>Called by the close animation at its end.</summary>
    public void CloseAnimationDone()
    {
        if (!SceneObject.ActiveSelf) return;
        _closing = false;
        SceneObject.SetActive(false);
        OnHide.Invoke();
    }
}

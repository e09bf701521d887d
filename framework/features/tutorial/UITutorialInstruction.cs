using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>
/// The instruction line, written one character at a time in game time. A click while it writes completes
/// the text; a click once it is complete raises <see cref="OnClicked"/>.
/// </summary>
public class UITutorialInstruction : Component
{
    // Floating sums of frame times may fall a hair short of the exact end.
    private const double TimeSlack = 1e-4;

    public SceneObject? overlay;
    public Label? instructionText;
    /// <summary>The "tap to continue" object.</summary>
    public SceneObject? continueText;
    /// <summary>Seconds per character; 0 or less shows the whole text at once.</summary>
    public float writingSpeed = 0.05f;
    public Button? button;

    public string instruction = "";
    public bool showContinueText = true;
    private Routine? _writing;

    public UIEvent OnClicked { get; private set; } = new();
    public UIEvent OnWritingEnded { get; private set; } = new();

    public bool Writing { get; private set; }

    protected override void Awake() => button?.OnClick.AddListener(OnButtonClick);

    public virtual void Show(string text, bool showOverlay)
    {
        if (showOverlay && overlay is null) Log.Error("Require show overlay Instruction but Overlay reference is not set!");
        overlay?.SetActive(showOverlay);
        SceneObject.SetActive(true);
        showContinueText = true;
        EnableClick(true);
        DisplayInstruction(text);
    }

    public virtual void Hide()
    {
        StopWriting();
        Writing = false;
        SceneObject.SetActive(false);
    }

    public void DisplayInstruction(string text)
    {
        Writing = true;
        instruction = (text ?? "").ToLocalized();
        StopWriting();
        continueText?.SetActive(false);
        if (writingSpeed > 0 && SceneObject.ActiveInHierarchy)
        {
            _writing = StartRoutine(Write());
            return;
        }
        SetText(instruction);
        Writing = false;
        continueText?.SetActive(showContinueText);
        OnWritingEnded.Invoke();
    }

    public void DisplayImmediately()
    {
        Writing = false;
        SetText(instruction);
        continueText?.SetActive(showContinueText);
        OnWritingEnded.Invoke();
        StopWriting();
    }

    public void EnableClick(bool enabled)
    {
        if (button is null) return;
        button.Interactable = enabled;
        if (button.TargetGraphic is { } g) g.PointerTarget = enabled;
        else if (button.GetComponent<Graphic>() is { } own) own.PointerTarget = enabled;
    }

    public void ShowContinueText(bool show)
    {
        showContinueText = show;
        continueText?.SetActive(show);
    }

    private void OnButtonClick()
    {
        if (Writing) DisplayImmediately();
        else OnClicked.Invoke();
    }

    // Character k appears k * writingSpeed after the start; the writing ends one more step after the last.
    private IEnumerator Write()
    {
        var text = instruction;
        var speed = (double)writingSpeed;
        var elapsed = 0.0;
        var shown = -1;
        SetText("");
        while (true)
        {
            var due = Math.Min(text.Length, (int)Math.Floor((elapsed + TimeSlack) / speed) + 1);
            if (due != shown)
            {
                shown = due;
                SetText(text[..due]);
            }
            if (elapsed + TimeSlack >= text.Length * speed) break;
            yield return Wait.Frame;
            elapsed += Game.Current?.Time.DeltaTime ?? 0;
        }
        _writing = null;
        OnWritingEnded.Invoke();
        continueText?.SetActive(showContinueText);
        Writing = false;
    }

    private void StopWriting()
    {
        _writing?.Stop();
        _writing = null;
    }

    private void SetText(string text)
    {
        if (instructionText is not null) instructionText.Text = text;
    }
}

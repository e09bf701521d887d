using System.Collections;
using System.Numerics;
using tevro.engine;
using tevro.tracking;

namespace tevro;

/// <summary>
/// Plays one authored tutorial at a time over the running UI: each step may wait, shows a dialog or an
/// instruction line, cuts a focus hole over its target with the pointing hand, and ends on a click, a
/// timer, a game action or a call from game code. Finished tutorials and saved steps live in
/// <see cref="UserTutorial"/>. Every step owns its pending work (delay, timer, dialog auto-hide, late
/// focus, action listener): closing the step or ending the tutorial cancels it, so nothing stale touches
/// a later step. Hooks: Awake hides the overlay and wires the skip button.
/// </summary>
public class TutorialManager : SingletonComponent<TutorialManager>
{
    /// <summary>Full-screen object that blocks touches while shown.</summary>
    public SceneObject? lockTouchMask;
    /// <summary>Root of the overlay; dialogs and the instruction are made under it.</summary>
    public SceneObject? container;
    public UITutorialHand? hand;
    public UITutorialFocus? focus;
    public KitButton? skipButton;

    public UITutorialInstruction? instruction;
    public UITutorialDialog? dialog;
    public KitButton? focusedButton;
    public TutorialDetail? tutorial;
    /// <summary>The steps not yet started, in order.</summary>
    public List<TutorialStep> tutorialSteps = new();
    public TutorialStep? currentStep;
    /// <summary>Clicks left on the focused button.</summary>
    public int rewind;
    /// <summary>Steps started in this run of the tutorial; the first is 1.</summary>
    public int stepCount;
    public readonly List<TutorialStepHandler> stepHandlers = new();
    public readonly List<UITutorialStepFocus> stepFocuses = new();

    // The live manager belongs to its game: the next game starts with none.
    private sealed class LiveSlot { public TutorialManager? Value; }
    private static LiveSlot? LiveOf => Game.Current?.Services.GetOrAdd(static _ => new LiveSlot());
    private static TutorialManager? Stored { get => LiveOf?.Value; set { if (LiveOf is { } slot) slot.Value = value; } }
    private readonly List<EventButtonClicked> _nonForceListeners = new();
    private StepRun? _run;
    private bool _listensToActions;

    public event Action<TutorialDetail> OnTutorialStart = delegate { };
    public event Action<TutorialDetail> OnTutorialEnd = delegate { };
    public event Action<TutorialStep> OnTutorialStepEnter = delegate { };
    public event Action<TutorialStep> OnTutorialStepExit = delegate { };

    /// <summary>The manager when one is alive; never makes one (for components that leave).</summary>
    public static TutorialManager? Live => Stored is { IsAlive: true } ? Stored : null;

    /// <summary>
    /// The scene's manager from the moment it wakes, else <see cref="SingletonComponent{T}.Ins"/>; a scene
    /// loaded after another one's manager went has its own manager found here before it starts.
    /// </summary>
    public static TutorialManager? Current => Live ?? Ins;

    /// <summary>The current step was entered again by a rewind click.</summary>
    public bool StepRewinding { get; private set; }
    public bool IsTutorialPlaying => tutorial is not null;
    public bool NonForceTutorial => tutorial is { nonForce: true };
    public bool IsPlaying(int tutorialId) => tutorial is not null && tutorial.id == tutorialId;
    public bool IsPlayingStep(int tutorialId, int stepId) => currentStep is not null && currentStep.tutorialId == tutorialId && currentStep.id == stepId;

    public RectLayout? Rect => SceneObject.Transform as RectLayout;

    protected override void Awake()
    {
        Stored = this;
        container?.SetActive(false);
        skipButton?.OnClick.AddListener(SkipTutorial);
        AdoptEnabledComponents();
    }

    // Anchors and handlers enabled before this manager woke (a scene loaded after another one's manager
    // went, when no manager could be found for them) register now.
    private void AdoptEnabledComponents()
    {
        if (Game.Current is not { } game) return;
        foreach (var anchor in game.FindAll<UITutorialStepFocus>())
            if (anchor.IsActiveAndEnabled) RegisterStepFocus(anchor);
        foreach (var handler in game.FindAll<TutorialHandler>())
        {
            if (!handler.IsActiveAndEnabled || handler.stepHandlers is null) continue;
            foreach (var h in handler.stepHandlers)
                if (h is not null && !stepHandlers.Contains(h)) stepHandlers.Add(h);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CancelRun();
        DetachNonForce();
        if (ReferenceEquals(Stored, this)) Stored = null;
    }

    // ---- starting

    public void StartTutorial(int tutorialId)
    {
        var asset = TutorialAsset.Ins;
        var detail = asset?.FindTutorial(tutorialId);
        if (tutorial is not null)
        {
            if (tutorial.id == tutorialId) return;
            Log.Error($"Tutorial {tutorial.name} is running. Can not start tutorial {detail?.name ?? tutorialId.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return;
        }
        if (asset is null || detail is null) return;

        tutorial = detail;
        tutorialSteps = asset.FindSteps(tutorialId);
        BuildTutorialUI(detail);
        stepCount = 0;
        skipButton?.SceneObject.SetActive(detail.allowSkip);
        container?.SetActive(true);
        if (focus is not null)
        {
            focus.NonForce = detail.nonForce;
            focus.Hide();
        }
        hand?.Hide();
        if (detail.nonForce) AttachNonForce();

        OnTutorialStart(detail);
        TrackingManager.OnTutorialBegin(detail.trackingId);
        if (!ReferenceEquals(tutorial, detail)) return;

        var saved = UserTutorial.Ins?.GetCurrentStep(tutorialId) ?? -1;
        var at = saved == -1 ? -1 : tutorialSteps.FindIndex(s => s.id == saved);
        if (at > 0) tutorialSteps.RemoveRange(0, at);
        if (tutorialSteps.Count == 0)
        {
            Log.Error($"Tutorial {detail.name} has no steps");
            EndTutorial(false);
            return;
        }
        GoToStep(TakeNextStep());
    }

    private void BuildTutorialUI(TutorialDetail detail)
    {
        dialog?.OnHide.RemoveListener(OnDefaultDialogHidden);
        dialog = Remake(dialog, detail.defaultDialog, detail, "dialog");
        dialog?.OnHide.AddListener(OnDefaultDialogHidden);

        instruction = Remake(instruction, detail.defaultInstruction, detail, "instruction");
        instruction?.OnWritingEnded.AddListener(OnInstructionWritingEnded);
        instruction?.OnClicked.AddListener(CloseStep);
        // The hand points over the dialog and the line; the skip button stays on top of everything.
        hand?.SceneObject.SetAsLastSibling();
        skipButton?.SceneObject.SetAsLastSibling();
    }

    // The previous instance goes; the new one, made hidden under the container, may be none.
    private T? Remake<T>(T? previous, string template, TutorialDetail detail, string what) where T : Component
    {
        if (previous is not null) SceneObject.Destroy(previous.SceneObject);
        var made = MakeFromTemplate<T>(template, detail, what);
        made?.SceneObject.SetActive(false);
        return made;
    }

    private T? MakeFromTemplate<T>(string template, TutorialDetail detail, string what) where T : Component
    {
        if (string.IsNullOrEmpty(template))
        {
            Log.Error($"Tutorial {detail.name} isn't set default {what}");
            return null;
        }
        var made = Templates.Instantiate(template, container ?? SceneObject);
        if (made?.GetComponent<T>() is { } component) return component;
        Log.Error($"Tutorial {detail.name}: the {what} template '{template}' does not exist or has no {typeof(T).Name}");
        if (made is not null) SceneObject.Destroy(made);
        return null;
    }

    // ---- steps

    /// <summary>Starts the next step when <paramref name="tutorialId"/> is playing; with no step left the tutorial ends.</summary>
    public void ProcessNextStep(int tutorialId)
    {
        if (!IsPlaying(tutorialId)) return;
        if (tutorialSteps.Count > 0)
        {
            GoToStep(TakeNextStep());
            return;
        }
        if (_run is { Closed: false }) CloseStep();
        else EndTutorial(false);
    }

    private TutorialStep TakeNextStep()
    {
        var step = tutorialSteps[0];
        tutorialSteps.RemoveAt(0);
        return step;
    }

    private void GoToStep(TutorialStep step)
    {
        CancelRun();
        if (string.IsNullOrEmpty(step.instruction)) instruction?.Hide();
        stepCount++;
        rewind = step.rewind;
        StepRewinding = false;
        var run = _run = new StepRun(step);
        run.Routine = StartRoutine(StepRoutine(run));
    }

    private IEnumerator StepRoutine(StepRun run)
    {
        var step = run.Step;
        currentStep = step;
        if (step.saveStep && tutorial is not null) UserTutorial.Ins?.SetCurrentStep(tutorial.id, step.id);
        lockTouchMask?.SetActive(true);
        if (step.delayStart > 0) yield return Wait.Seconds(step.delayStart);
        lockTouchMask?.SetActive(false);

        if (step.IsDialogStep) ShowDialog(run);
        else
        {
            if (instruction is not null && !string.IsNullOrEmpty(step.instruction)) instruction.Show(step.instruction, step.showOverlay);
            var anchor = stepFocuses.Find(a => a.IsAlive && a.HasStep(step.id));
            if (anchor is not null) FocusAnchor(anchor);
            else if (step.autoCloseStep) run.Timer = Game.Current?.Scheduler.After(Math.Max(0, step.closeAfterSeconds), () => CloseStepOf(run), this, realTime: true);
        }
        run.Entered = true;
        EnterStep(step);
    }

    private void ShowDialog(StepRun run)
    {
        var step = run.Step;
        UITutorialDialog? shown;
        if (!string.IsNullOrEmpty(step.customDialog))
        {
            var made = Templates.Instantiate(step.customDialog, container ?? SceneObject);
            shown = made?.GetComponent<UITutorialDialog>();
            if (shown is null)
            {
                Log.Error($"Tutorial {tutorial?.name}: the dialog template '{step.customDialog}' of step {step.name} does not exist or has no {nameof(UITutorialDialog)}");
                if (made is not null) SceneObject.Destroy(made);
            }
            else
            {
                var own = shown;
                own.OnHide.AddListener(() =>
                {
                    SceneObject.Destroy(own.SceneObject);
                    CloseStepOf(run);
                });
            }
        }
        else shown = dialog;
        if (shown is null) return;
        run.Dialog = shown;
        shown.Show(step.dialogTitle, step.dialogContent);
        if (step.autoCloseStep) shown.HideAfter(step.closeAfterSeconds);
    }

    private void EnterStep(TutorialStep step)
    {
        OnTutorialStepEnter(step);
        foreach (var handler in stepHandlers.ToArray())
            if (handler.tutorialStep.stepId == step.id) handler.onEnter.Invoke(step);
    }

    private void ExitStep(TutorialStep step)
    {
        OnTutorialStepExit(step);
        foreach (var handler in stepHandlers.ToArray())
            if (handler.tutorialStep.stepId == step.id) handler.onExit.Invoke(step);
    }

    /// <summary>Ends the current step; a step closes once, so a second call before the next step does nothing.</summary>
    public void CloseStep()
    {
        if (tutorial is not { } detail || _run is not { Closed: false } run) return;
        run.Closed = true;
        run.Cancel(lockTouchMask);
        var step = run.Step;
        ExitStep(step);
        if (!ReferenceEquals(tutorial, detail)) return;
        TrackingManager.OnTutorialStepCompleted(detail.trackingId, stepCount);
        focus?.Hide();
        hand?.Hide();
        ClearFocusedButton();

        if (tutorialSteps.Count == 0)
        {
            TrackingManager.OnTutorialCompleted(detail.trackingId);
            EndTutorial(false);
            return;
        }
        if (step.autoNextStep)
        {
            GoToStep(TakeNextStep());
            return;
        }
        instruction?.Hide();
        if (step.actionTrigger != -1) ListenToActions(true);
    }

    // A timer or a dialog of one step closes that step only.
    private void CloseStepOf(StepRun run)
    {
        if (ReferenceEquals(_run, run)) CloseStep();
    }

    private void OnDefaultDialogHidden()
    {
        if (_run is { Closed: false } run && ReferenceEquals(run.Dialog, dialog)) CloseStep();
    }

    private void OnInstructionWritingEnded()
    {
        if (focusedButton is not null) instruction?.EnableClick(false);
    }

    private void ListenToActions(bool on)
    {
        CoreHandler.OnGameActionEvent -= OnGameAction;
        _listensToActions = on;
        if (on) CoreHandler.OnGameActionEvent += OnGameAction;
    }

    private void OnGameAction(ActionData action)
    {
        if (!_listensToActions || currentStep is null || action.id != currentStep.actionTrigger) return;
        ListenToActions(false);
        if (tutorial is { } detail) ProcessNextStep(detail.id);
    }

    private void CancelRun()
    {
        _run?.Cancel(lockTouchMask);
        if (_listensToActions) ListenToActions(false);
    }

    // ---- focus

    /// <summary>Focuses a screen point (pixels) with a hole of <paramref name="size"/>; the hand taps there when the step shows it.</summary>
    public void FocusToPosition(Vector2 screenPoint, Vector2 size)
    {
        var local = ScreenToLocal(screenPoint);
        if (focus is not null)
        {
            focus.SetStepConfig(currentStep);
            focus.FocusToPosition(local, size);
        }
        if (currentStep is { showHandFocus: true }) hand?.Show(local);
    }

    /// <summary>Focuses a UI element; its kit button, if it has one, is the one whose clicks end the step.</summary>
    public void FocusToTarget(RectLayout target)
    {
        if (target.SceneObject.GetComponent<KitButton>() is { } button) SetFocusedButton(button);
        if (focus is not null)
        {
            focus.SetStepConfig(currentStep);
            focus.FocusToTarget(target);
        }
        if (currentStep is { showHandFocus: true }) hand?.Show(target);
    }

    private void FocusAnchor(UITutorialStepFocus anchor)
    {
        if (anchor.button is not null) SetFocusedButton(anchor.button);
        focus?.SetStepConfig(currentStep);
        if (anchor.RectTarget is { } rect && rect.Canvas is not null)
        {
            focus?.FocusToTarget(rect);
        }
        else
        {
            var world = anchor.Transform.Position;
            var screen = Camera.Main is { } camera ? camera.Transform.InverseTransformPoint(world) : world;
            focus?.FocusToPosition(ScreenToLocal(screen), anchor.size);
        }
        if (currentStep is { showHandFocus: true }) hand?.Show(anchor.Transform);
    }

    /// <summary>The hand drags between two screen points; the instruction stops taking clicks.</summary>
    public void PlayHandDrag(Vector2 fromScreen, Vector2 toScreen, float duration)
    {
        instruction?.EnableClick(false);
        hand?.PlayDrag(ScreenToLocal(fromScreen), ScreenToLocal(toScreen), duration);
    }

    public void ShowInstructionTapToContinue(bool show) => instruction?.ShowContinueText(show);

    private Vector2 ScreenToLocal(Vector2 screen) =>
        Rect is { } rect && rect.ScreenToLocal(screen, out var local) ? local : screen;

    private void SetFocusedButton(KitButton button)
    {
        focusedButton?.OnClick.RemoveListener(OnFocusClick);
        focusedButton = button;
        button.OnClick.RemoveListener(OnFocusClick);
        button.OnClick.AddListener(OnFocusClick);
    }

    private void ClearFocusedButton()
    {
        focusedButton?.OnClick.RemoveListener(OnFocusClick);
        focusedButton = null;
    }

    private void OnFocusClick()
    {
        if (tutorial is null || _run is not { Entered: true, Closed: false } run) return;
        rewind--;
        if (rewind > 0)
        {
            StepRewinding = true;
            EnterStep(run.Step);
        }
        else CloseStep();
    }

    // ---- anchors and handlers

    public void RegisterStepFocus(UITutorialStepFocus anchor)
    {
        if (anchor is null || stepFocuses.Contains(anchor)) return;
        stepFocuses.Add(anchor);
        anchor.OnDestroyed.AddListener(UnregisterStepFocus);
        // An anchor that appears after its step looked for one is focused after the step's late delay.
        if (_run is { Entered: true, Closed: false } run && run.Step.latelyFocus && anchor.HasStep(run.Step.id))
        {
            run.Late?.Stop();
            run.Late = StartRoutine(LateFocus(run, anchor));
        }
    }

    public void UnregisterStepFocus(UITutorialStepFocus anchor)
    {
        if (anchor is null) return;
        stepFocuses.Remove(anchor);
        anchor.OnDestroyed.RemoveListener(UnregisterStepFocus);
    }

    private IEnumerator LateFocus(StepRun run, UITutorialStepFocus anchor)
    {
        lockTouchMask?.SetActive(true);
        if (run.Step.latelyDelay > 0) yield return Wait.Seconds(run.Step.latelyDelay);
        lockTouchMask?.SetActive(false);
        run.Late = null;
        if (ReferenceEquals(_run, run) && !run.Closed && anchor.IsAlive) FocusAnchor(anchor);
    }

    public void RegisterHandlers(TutorialStepHandler[]? handlers)
    {
        if (handlers is null) return;
        foreach (var h in handlers)
            if (h is not null) stepHandlers.Add(h);
    }

    public void UnregisterHandlers(TutorialStepHandler[]? handlers)
    {
        if (handlers is null) return;
        foreach (var h in handlers) stepHandlers.Remove(h);
    }

    // ---- ending

    /// <summary>Ends the playing tutorial; a skip of a tutorial that resets on skip leaves it unfinished.</summary>
    public void EndTutorial(bool bySkip)
    {
        if (tutorial is not { } detail) return;
        CancelRun();
        _run = null;
        DetachNonForce();
        instruction?.Hide();
        hand?.Hide();
        focus?.Hide();
        skipButton?.SceneObject.SetActive(false);
        ClearFocusedButton();
        tutorialSteps = new List<TutorialStep>();

        if (bySkip && detail.resetOnSkip)
        {
            tutorial = null;
            currentStep = null;
            return;
        }
        OnTutorialEnd(detail);
        UserTutorial.Ins?.OnTutorialEnd(detail.id);
        if (ReferenceEquals(tutorial, detail))
        {
            tutorial = null;
            currentStep = null;
        }
        CoreHandler.DoAction(ActionDefinition.CompleteTutorial(detail.id), 1);
    }

    /// <summary>The skip button: the dialog goes, "tutorial_skip" is sent and the tutorial ends as skipped.</summary>
    public void SkipTutorial()
    {
        if (tutorial is not { } detail) return;
        if (dialog is { } d)
        {
            dialog = null;
            d.OnHide.RemoveListener(OnDefaultDialogHidden);
            RetireDialog(d);
        }
        if (_run?.Dialog is { } own && own.IsAlive) own.Hide();
        TrackingManager.OnTutorialSkipped(detail.trackingId);
        EndTutorial(true);
    }

    // Hidden (through its close animation when it has one), then destroyed.
    private static void RetireDialog(UITutorialDialog d)
    {
        if (!d.IsShown)
        {
            SceneObject.Destroy(d.SceneObject);
            return;
        }
        d.OnHide.AddListener(() => SceneObject.Destroy(d.SceneObject));
        d.Hide();
    }

    /// <summary>Counts a tutorial that is not playing as finished without playing it.</summary>
    public void DropTutorial(int tutorialId)
    {
        if (IsPlaying(tutorialId))
        {
            Log.Error("Can not drop Tutorial while tutorial have been playing!");
            return;
        }
        UserTutorial.Ins?.OnTutorialEnd(tutorialId);
    }

    // ---- non-force tutorials

    private void AttachNonForce()
    {
        DetachNonForce();
        if (Game.Current is not { } game) return;
        foreach (var button in game.FindAll<Button>())
        {
            if (!button.IsActiveAndEnabled) continue;
            var listener = new EventButtonClicked(button);
            listener.OnClicked += OnNonForceClick;
            _nonForceListeners.Add(listener);
        }
    }

    private void DetachNonForce()
    {
        foreach (var listener in _nonForceListeners) listener.Detach();
        _nonForceListeners.Clear();
    }

    private void OnNonForceClick(EventButtonClicked listener)
    {
        if (!listener.Attached || tutorial is null) return;
        if (focusedButton is not null && ReferenceEquals(listener.button, focusedButton)) return;
        DetachNonForce();
        EndTutorial(false);
    }

    /// <summary>Listens to one engine button and reports its clicks with itself.</summary>
    public sealed class EventButtonClicked
    {
        public readonly Button button;
        public event Action<EventButtonClicked> OnClicked = delegate { };

        public EventButtonClicked(Button button)
        {
            this.button = button;
            button.OnClick.AddListener(Clicked);
            Attached = true;
        }

        public bool Attached { get; private set; }

        public void Detach()
        {
            if (!Attached) return;
            Attached = false;
            button.OnClick.RemoveListener(Clicked);
        }

        private void Clicked()
        {
            if (Attached) OnClicked(this);
        }
    }

    /// <summary>One entered step and its pending work.</summary>
    private sealed class StepRun(TutorialStep step)
    {
        public readonly TutorialStep Step = step;
        public bool Entered;
        public bool Closed;
        public Routine? Routine;
        public Routine? Late;
        public DelayedCall? Timer;
        public UITutorialDialog? Dialog;

        public void Cancel(SceneObject? lockTouchMask)
        {
            var waiting = Routine is { IsRunning: true } || Late is { IsRunning: true };
            Routine?.Stop();
            Late?.Stop();
            Timer?.Cancel();
            if (Dialog is { IsAlive: true } d) d.CancelHideAfter();
            Routine = null;
            Late = null;
            Timer = null;
            // A routine stopped in its wait leaves the touch lock on.
            if (waiting) lockTouchMask?.SetActive(false);
        }
    }
}

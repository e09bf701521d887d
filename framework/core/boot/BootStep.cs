using tevro.engine;

namespace tevro;

/// <summary>
/// Base of every start-up step. The boot loader calls <see cref="StepIn"/>; the step's work runs in
/// <see cref="OnStep"/> (at once, or after a connectivity probe in a later frame) and must end, at once or
/// later, in <see cref="Complete"/>. A step that never completes holds the boot.
/// </summary>
public abstract class BootStep : Component
{
    /// <summary>Shown while the step runs; a text beginning "TXT_" is a localisation key.</summary>
    public string status = "";
    /// <summary>Start only after a successful connectivity probe; offline the step is cancelled.</summary>
    public bool checkInternet;
    /// <summary>Leaves the loader's list once completed, so a later boot run skips it.</summary>
    public bool calledOnce;
    /// <summary>Raised just before the step's work starts.</summary>
    public UIEvent onStepEvent = new();
    /// <summary>Raised when the step completes, after the loader has been told.</summary>
    public UIEvent onStepCompleted = new();

    private Action onCompleted = () => { };
    private Action onCancel = () => { };

    /// <summary>Lets a running step change the boot screen's status text.</summary>
    public Action<string> onStatusUpdate = _ => { };
    /// <summary>Lets a running step report progress (0 to 1) with a text.</summary>
    public Action<float, string> onProgressUpdate = (_, _) => { };

    /// <summary>The step's number in the boot, from 1; set by the loader.</summary>
    public int StepOrder { get; internal set; }

    public bool CalledOnlyOnce { get => calledOnce; protected set => calledOnce = value; }

    /// <summary>The status text, translated when it is a key.</summary>
    public string Status => string.IsNullOrEmpty(status) ? "" : status.ToLocalized(true);

    /// <summary>The step's work; it must end, at once or later, in <see cref="Complete"/>.</summary>
    protected abstract void OnStep();

    /// <summary>Called by the loader: keeps its callbacks and starts the step, after a probe when the step needs the network.</summary>
    public void StepIn(Action onCompleted, Action onCancel)
    {
        this.onCompleted = onCompleted;
        this.onCancel = onCancel;
        if (!checkInternet)
        {
            Begin();
            return;
        }
        _ = ProbeThenBegin();
    }

    private async Task ProbeThenBegin()
    {
        bool online;
        try { online = await InternetConnectionWatcher.CheckInternet(); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}: the connectivity probe failed");
            online = false;
        }
        if (online) MainThreadDispatcher.Enqueue(Begin);
        else onCancel();
    }

    private void Begin()
    {
        onStepEvent.Invoke();
        OnStep();
    }

    public void Complete()
    {
        onCompleted();
        onStepCompleted.Invoke();
    }

    /// <summary>Gives the step up until the connection returns; the loader then runs it again from the start.</summary>
    public void Cancel() => onCancel();

    /// <summary>The display name that the step log shows.</summary>
    public override string ToString() => "Boot Step";
}

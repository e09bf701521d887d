using System.Collections;
using tevro.engine;
using tevro.tracking;

namespace tevro;

/// <summary>
/// Runs the start-up steps of the boot scene one after another. Awake applies resolution scaling; OnEnable
/// and OnDisable follow the connectivity events; Start selects the launch profile, sets up the device,
/// numbers the <see cref="BootStep"/> components of this object and its active descendants and, with
/// <see cref="bootOnStart"/>, starts the boot. Each completed step starts the next one a frame later; after
/// the last, the first run loads the main scene and ends when that scene has loaded.
/// </summary>
public sealed class BootLoader : Component
{
    public bool bootOnStart;
    /// <summary>Seconds between the start of a boot run and its first step.</summary>
    public float bootDelay = 0.5f;
    public string bootStatusEvent = "bootStatus";
    public string progressEvent = "progressUpdate";
    /// <summary>The game event raised when the boot has ended.</summary>
    public string bootCompletedEvent = "GoToMain";
    /// <summary>Log each step and the end of the boot (only while the profile logs verbosely).</summary>
    public bool logStep;
    public SceneLoader? sceneLoader;
    public UIEvent startBootEvent = new();
    public UIEvent endBootEvent = new();
    public List<BootStep> bootSteps = new();
    public BootStep? currentBootStep;
    private Scheduler? executer;
    private bool stepCancel;
    private bool initialized;
    private bool firstBoot = true;
    private SceneManager? _scenes;
    private string? _awaitedScene;

    /// <summary>The loader that started last in this game.</summary>
    public static BootLoader? Ins
    {
        get => Game.Current?.Services.Find<Started>()?.Loader;
        private set => GameServices.Current.Set(new Started(value));
    }

    private sealed record Started(BootLoader? Loader);

    /// <summary>When set, the step to run after the current one instead of the next in the list; cleared when used.</summary>
    public BootStep? ForceNextStep { get; set; }

    private Scheduler Executer => executer ??= Game.Current!.Scheduler;

    private static bool LogsSteps(bool logStep) => logStep && GlobalConfig.Ins is { VerboseLog: true };

    protected override void Awake()
    {
        if (GlobalConfig.Ins is { resolutionScaling: true } config) ScaleResolution(config.targetDPI);
    }

    private void ScaleResolution(int targetDPI)
    {
        LogResolution();
        var dpi = Screen.Dpi;
        var factor = dpi > 0 ? Math.Min(targetDPI / dpi, 1f) : 1f;
        CoreHandler.ScaleFactor = factor;
        // A desktop window keeps its mode: scaling lowers the render size, never switches to full screen.
        Screen.SetResolution((int)(Screen.Width * factor), (int)(Screen.Height * factor), Screen.FullScreen);
        StartRoutine(LogResolutionNextFrame());
    }

    private static void LogResolution() =>
        Log.Info($"BootLoader - {Screen.Width} - {Screen.Height} - {Screen.ResolutionWidth} - {Screen.ResolutionHeight}");

    private static IEnumerator LogResolutionNextFrame()
    {
        yield return null;
        LogResolution();
    }

    protected override void OnEnable()
    {
        InternetConnectionWatcher.OnNoConnection += OnNoConnection;
        InternetConnectionWatcher.OnHaveConnection += OnHaveConnection;
        if (initialized && bootOnStart) StartBoot();
    }

    protected override void OnDisable()
    {
        InternetConnectionWatcher.OnNoConnection -= OnNoConnection;
        InternetConnectionWatcher.OnHaveConnection -= OnHaveConnection;
    }

    protected override void Start()
    {
        Ins = this;
        var config = GlobalConfig.Ins;
        config?.SelectProfile();
        if (config is { DebugLog: true })
        {
            var fps = new SceneObject("FPS Display");
            fps.AddComponent<FPSDisplay>();
            fps.KeepAcrossLoads();
        }
        _scenes = Game.Current!.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
        Application.TargetFrameRate = 60;
        if (config is not null) Screen.SleepTimeout = config.screenSleepMode;
        Log.Enabled = config is not null && (config.VerboseLog || config.DebugLog);
        initialized = true;
        executer = Game.Current.Scheduler;
        bootSteps = SceneObject.GetComponentsInChildren<BootStep>();
        for (var i = 0; i < bootSteps.Count; i++) bootSteps[i].StepOrder = i + 1;
        if (bootOnStart) StartBoot();
    }

    protected override void OnDestroy() => StopListeningForScenes();

    /// <summary>Starts a boot run: raises <see cref="startBootEvent"/>, then runs the next step after <see cref="bootDelay"/>.</summary>
    public void StartBoot()
    {
        startBootEvent.Invoke();
        Executer.After(bootDelay, () =>
        {
            if (SelectNextStep()) PerformStep();
        }, this);
    }

    /// <returns>False when there is no step at all to begin with.</returns>
    private bool SelectNextStep()
    {
        if (currentBootStep is null)
        {
            if (bootSteps.Count == 0)
            {
                Log.Error("BootLoader - there are no boot steps; the boot stops here");
                return false;
            }
            currentBootStep = bootSteps[0];
        }
        else
        {
            var previous = currentBootStep;
            if (ForceNextStep is { IsAlive: true } forced)
            {
                currentBootStep = forced;
                ForceNextStep = null;
            }
            else currentBootStep = bootSteps.Next(previous);
            if (previous.calledOnce) bootSteps.Remove(previous);
        }
        if (currentBootStep is { } step)
        {
            step.onStatusUpdate = text => EventMessage.SendEvent(bootStatusEvent, text);
            step.onProgressUpdate = (progress, text) => ProgressMessage.SendEvent(progressEvent, progress, text);
        }
        return true;
    }

    private void PerformStep()
    {
        if (currentBootStep is not { } step)
        {
            EndRun();
            return;
        }
        if (LogsSteps(logStep)) Log.Info($"Boot - Step [{step}]");
        var status = step.Status;
        if (status.Length > 0) EventMessage.SendEvent(bootStatusEvent, status);
        TrackingManager.OnBootStep(step.StepOrder);
        step.StepIn(OnStepCompleted, () => stepCancel = true);
    }

    // Never inside the step's Complete: the next step begins a frame later.
    private void OnStepCompleted()
    {
        SelectNextStep();
        Executer.AfterFrames(1, PerformStep, this);
    }

    private void OnNoConnection() => Log.Info("BootLoader - OnNoConnection");

    private void OnHaveConnection()
    {
        if (!stepCancel) return;
        stepCancel = false;
        Executer.AfterFrames(1, PerformStep, this);
    }

    private void EndRun()
    {
        if (sceneLoader is not { IsAlive: true })
        {
            Log.Error("Missing SceneLoader in BootLoader!!");
            return;
        }
        if (LogsSteps(logStep)) Log.Info("Boot - Completed");
        if (!firstBoot)
        {
            EndBoot();
            return;
        }
        _awaitedScene = sceneLoader.sceneName;
        sceneLoader.LoadSceneAsync();
    }

    // Only the load of the scene the boot asked for ends it; other loads meanwhile pass by.
    private void OnSceneLoaded(Scene scene)
    {
        if (_awaitedScene is null || scene.Name != _awaitedScene) return;
        _awaitedScene = null;
        StopListeningForScenes();
        EndBoot();
    }

    private void StopListeningForScenes()
    {
        if (_scenes is not null) _scenes.SceneLoaded -= OnSceneLoaded;
        _scenes = null;
    }

    private void EndBoot()
    {
        firstBoot = false;
        endBootEvent.Invoke();
        TrackingManager.OnBootCompleted();
        QuestProgressDrawer.Open();
        MessageBus.SendGameEvent(bootCompletedEvent);
    }
}

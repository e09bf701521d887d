using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The scene the app starts in: the boot loader with its steps in dependency order, and the boot screen
/// with the status and a progress bar. Everything is kept across loads: the loader must hear the main
/// scene load, and the screen stays until the boot's end event hides it.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static readonly Color Background = Color.FromBytes(22, 26, 44);
    private static readonly Color BarBack = Color.FromBytes(52, 58, 88);
    private static readonly Color BarFill = Color.FromBytes(250, 190, 60);

    public static void Build(string mainScene)
    {
        var root = new SceneObject("Boot");
        var loader = root.AddComponent<BootLoader>();
        loader.bootOnStart = true;
        loader.logStep = true;
        var sceneLoader = root.AddComponent<SceneLoader>();
        sceneLoader.sceneName = mainScene;
        loader.sceneLoader = sceneLoader;

        var steps = new List<BootStep>
        {
            Step<SystemBoot>(root, "Starting"),
            SignIn(Step<AuthenticateUser>(root, "Signing in")),
            Step<SyncRemoteData>(root, "Syncing your data"),
            Step<UpdateUserLogin>(root, "Loading your profile"),
            Step<GameSystemsInit>(root, "Loading the game"),
            Step<UpdatePostLogin>(root, "Almost there"),
        };
        // Each finished step moves the bar on by its share.
        foreach (var step in steps)
        {
            var s = step;
            s.onStepCompleted.AddListener(() => s.onProgressUpdate(s.StepOrder / (float)steps.Count, s.Status));
        }

        BuildScreen(root, loader);
        root.KeepAcrossLoads();
    }

    // Until the game has a sign-in screen, a player asked to sign in plays as a guest: an anonymous account.
    private static AuthenticateUser SignIn(AuthenticateUser step)
    {
        step.requireAuthEvent.AddListener(() => Authenticate.Login(AuthType.Anonymous));
        return step;
    }

    private static T Step<T>(SceneObject root, string status) where T : BootStep, new()
    {
        var step = new SceneObject(typeof(T).Name, root).AddComponent<T>();
        step.status = status;
        return step;
    }

    private static void BuildScreen(SceneObject root, BootLoader loader)
    {
        var screen = new SceneObject("BootScreen", root);
        var canvas = screen.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.SortOrder = 100;
        screen.AddComponent<HideOnGameEvent>().gameEvent = loader.bootCompletedEvent;

        var back = RectLayout.Create("Background", screen);
        back.Stretch();
        back.SceneObject.AddComponent<Image>().Color = Background;
        SpawnShapeUIManager.Build(screen);

        var title = Text("Title", screen, new Vector2(0, 240), new Vector2(900, 160), 120);
        title.Text = "tevro";

        var status = Text("Status", screen, new Vector2(0, -520), new Vector2(900, 80), 48);
        var statusNode = status.SceneObject.AddComponent<BootStatusNode>();
        statusNode.statusEvent = loader.bootStatusEvent;
        statusNode.statusText = status;
        status.AddComponent<TickInterval>().interval = 0.3f;

        var bar = RectLayout.Create("Progress", screen);
        bar.SizeDelta = new Vector2(720, 36);
        bar.AnchoredPosition = new Vector2(0, -620);
        bar.SceneObject.AddComponent<Image>().Color = BarBack;
        var fillRect = RectLayout.Create("Fill", bar.SceneObject);
        fillRect.Stretch(6, 6, 6, 6);
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = BarFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var target = fillRect.SceneObject.AddComponent<ProgressTargetImage>();
        target.image = fill;
        var progressor = bar.SceneObject.AddComponent<ProgressIndicator>().AddTarget(target);
        progressor.Value = 0;
        var progressNode = bar.SceneObject.AddComponent<BootProgressNode>();
        progressNode.progressEvent = loader.progressEvent;
        progressNode.progressor = progressor;
    }

    private static Label Text(string name, SceneObject parent, Vector2 position, Vector2 size, float fontSize)
    {
        var rect = RectLayout.Create(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = Color.White;
        label.Alignment = Alignment.MiddleCenter;
        label.Wrap = false;
        return label;
    }
}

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

    public static readonly Color Background = KitStyle.SkyDeep;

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
        QuestProgressToast.Build(keep: true);
    }

    // A player asked to sign in meets the account screen; on the device's first run it signs in as a guest by itself.
    private static AuthenticateUser SignIn(AuthenticateUser step)
    {
        SignInScreen? screen = null;
        step.requireAuthEvent.AddListener(() =>
        {
            if (screen is not { IsAlive: true })
            {
                screen = SignInScreen.Build(fromSettings: false);
                screen.SceneObject.KeepAcrossLoads();
            }
            screen.node!.Show();
        });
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
        TitleArt(screen);

        var status = Text("Status", screen, new Vector2(0, -520), new Vector2(900, 80), 44);
        var statusNode = status.SceneObject.AddComponent<BootStatusNode>();
        statusNode.statusEvent = loader.bootStatusEvent;
        statusNode.statusText = status;
        status.AddComponent<TickInterval>().interval = 0.3f;

        // The game's own bar (its groove and fill) that each finished step moves on.
        var bar = QuestProgressToast.Bar(screen, new Vector2(0, -(960 + 620) + 30), new Vector2(760, 60), KitStyle.Sun, out var progressor);
        bar.SceneObject.Name = "Progress";
        progressor.Value = 0;
        var progressNode = bar.SceneObject.AddComponent<BootProgressNode>();
        progressNode.progressEvent = loader.progressEvent;
        progressNode.progressor = progressor;
    }

    /// <summary>
    /// The game's title as its art draws it: the name on the ribbon with a car and a truck of the garage under it.
    /// The boot screen and the loading cover after it show the same, so one passes into the other unseen.
    /// </summary>
    public static void TitleArt(SceneObject screen)
    {
        var ribbon = KitArt.Place(KitArt.Panel(screen, "Title", KitStyle.Coral, KitStyle.RibbonPicture, KitStyle.RibbonScale), new Vector2(0.5f), new Vector2(0, 300), new Vector2(860, 200));
        ribbon.SceneObject.GetComponent<Graphic>()!.PointerTarget = false;
        var name = KitArt.Plain(ribbon.SceneObject, "Text", 110, KitStyle.Paper);
        (name.RichText, name.Text, name.Wrap) = (true, "<b>tevro</b>", false);
        name.Rect.Stretch(0, 40, 0, 10);
        var car = GarageArt.Picture(screen, "Car", new Vector2(0.5f), new Vector2(-130, 60), new Vector2(150, 230), "cars/car-1");
        car.Transform.LocalRotation = 12;
        var truck = GarageArt.Picture(screen, "Truck", new Vector2(0.5f), new Vector2(130, 60), new Vector2(160, 250), "trucks/truck-1");
        truck.Transform.LocalRotation = -12;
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

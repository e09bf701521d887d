using tevro.engine;

/// <summary>The scenes of the game, registered by name; the app starts in <see cref="First"/>.</summary>
public static class GameScenes
{
    public const string First = BootScene.Name;
    public const string Main = "Main";

    public static void Register()
    {
        SceneManager.Register(BootScene.Name, _ => BootScene.Build(Main));
        SceneManager.Register(Main, _ => MainScene.Build());
        LevelFlowPopups.Register();
        MetaPopups.Register();
        UiDemoScene.Register();
        ArtGalleryScene.Register();
        EffectsScene.Register();
        PhysicsDemoScene.Register();
        PopupsDemoScene.Register();
        DemoScene.Register();
        TutorialDemoScene.Register();
        GameTutorialScenes.Register();
        MainViewScenes.Register();
        CollectDemoScene.Register();
        BoardScene.Register();
        WidgetsDemoScene.Register();
        PagesDemoScene.Register();
        GarageScene.Register();
        QuestDemoScene.Register();
        LevelPopupsScene.Register();
        MetaPopupsScene.Register();
        PlayScene.Register();
    }
}

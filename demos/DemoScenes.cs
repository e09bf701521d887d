using tevro.engine;

/// <summary>
/// The look and demo scenes, registered by name beside the game's own (<see cref="GameScenes"/>): the engine's and
/// framework's demos, and the game's parts and popups opened on their own to look at. A new one gets its file here
/// and a line below.
/// </summary>
public static class DemoScenes
{
    /// <summary>The store of the game's own backend that a scene needs started for it; none for a scene that needs none.</summary>
    public static string? BackendStoreOf(string scene) =>
        string.Equals(scene, LeaderboardDemoScene.Name, StringComparison.OrdinalIgnoreCase) ? LeaderboardDemoScene.BackendStore : null;

    public static void Register()
    {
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
        ShopDemoScene.Register();
        LevelPopupsScene.Register();
        MetaPopupsScene.Register();
        PlayScene.Register();
        GachaDemoScene.Register();
        RoadDemoScene.Register();
        PacksDemoScene.Register();
        OnlineRewardDemoScene.Register();
        LeaderboardDemoScene.Register();
        SignInDemoScene.Register();
        BattlePassDemoScene.Register();
        FeaturesScene.Register();
    }
}

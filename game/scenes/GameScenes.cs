using tevro.engine;

/// <summary>The scenes of the game, registered by name; the app starts in <see cref="First"/>. The look and demo scenes register apart.</summary>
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
    }
}

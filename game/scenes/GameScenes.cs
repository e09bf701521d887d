using tevro.engine;

/// <summary>The scenes of the game, registered by name.</summary>
public static class GameScenes
{
    public const string First = "Main";

    public static void Register()
    {
        SceneManager.Register("Main", scene =>
        {
            var root = new SceneObject("Main");
            root.AddComponent<MainMarker>();
        });
        UiDemoScene.Register();
    }
}

/// <summary>Placeholder root of the main scene until the board is built.</summary>
public sealed class MainMarker : Component
{
    protected override void Start() => Log.Info("Main - scene started");
}

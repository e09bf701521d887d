using tevro.engine;

namespace tevro.app;

/// <summary>
/// Gives the start's memory back once the game has settled. Reading the configuration and rasterising the art
/// make some 60 MB of short-lived objects, and the collector keeps its young generation sized for that rate
/// (tens of megabytes resident) long after the frames have stopped allocating. One compacting collection, when
/// the first scene after the boot is up and the art is painted, returns what is free to the system.
/// </summary>
public static class StartMemory
{
    public static void GiveBackAfterBoot(Game game, Task artPreload) =>
        GiveBackAfterBoot(game, artPreload, () => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true));

    public static void GiveBackAfterBoot(Game game, Task artPreload, Action compact)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.Name == BootScene.Name) return;
            game.Scenes.SceneLoaded -= OnLoaded;
            // Painting on workers makes garbage of its own: the collection waits for it rather than the frame.
            if (artPreload.IsCompleted) compact();
            else artPreload.ContinueWith(_ => compact(), TaskScheduler.Default);
        }
        game.Scenes.SceneLoaded += OnLoaded;
    }
}

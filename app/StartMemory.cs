using System.Runtime;
using tevro.engine;

namespace tevro.app;

/// <summary>
/// The start's memory. Reading the configuration and rasterising the art make some 60 MB of short-lived objects:
/// the start runs without collecting (a collection among them finds most still alive and copies them), and once the
/// first scene after the boot is up and the art is painted one compacting collection returns what is free to the
/// system, which the collector would otherwise keep resident long after the frames have stopped allocating.
/// </summary>
public static class StartMemory
{
    /// <summary>What the start may allocate before it collects after all: the windowed start makes about 62 MB.</summary>
    public const long StartAllocation = 96L << 20;

    /// <summary>
    /// Lets the start allocate without collecting, until <see cref="GiveBackAfterBoot(Game, Task)"/> collects or it has
    /// allocated <paramref name="bytes"/>, whichever comes first; false when the collector cannot hold that much.
    /// </summary>
    public static bool HoldCollections(long bytes)
    {
        try { return GC.TryStartNoGCRegion(bytes); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }

    public static void GiveBackAfterBoot(Game game, Task artPreload) =>
        GiveBackAfterBoot(game, artPreload, static () =>
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }   // a collection ended it meanwhile
            }
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });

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

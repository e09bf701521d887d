using System.Runtime;
using tevro.engine;

namespace tevro.app;

/// <summary>
/// The start's memory. Reading the configuration and rasterising the art make some 50 MB of short-lived objects in
/// the first 150 ms. A headless run, which ends soon, runs its start without collecting (a collection among them finds
/// most still alive and copies them). A window runs for hours: once its first scene is drawn, and again once the first
/// scene past the boot is, a compacting collection returns what is free to the system, which the collector would
/// otherwise keep resident long after the frames have stopped allocating.
/// </summary>
public static class StartMemory
{
    /// <summary>What a headless start may allocate before it collects after all: a 100-frame run makes about 58 MB.</summary>
    public const long StartAllocation = 96L << 20;

    /// <summary>
    /// Lets the start allocate without collecting until it has allocated <paramref name="bytes"/> (or a collection is
    /// asked for); false when the collector cannot hold that much.
    /// </summary>
    public static bool HoldCollections(long bytes)
    {
        try { return GC.TryStartNoGCRegion(bytes); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }

    public static void GiveBackOnceStarted(Game game, Task artPreload) =>
        GiveBackOnceStarted(game, artPreload, static () =>
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }   // a collection ended it meanwhile
            }
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });

    /// <summary>
    /// Runs <paramref name="compact"/> at the start of the first frame after the first scene has been loaded and
    /// drawn, and again after the first scene past the boot, each once the art preload has finished. The start's
    /// burst is over by the first, and what the boot shows for the next seconds would otherwise sit beside its
    /// garbage; building the first real scene leaves more, which nothing collects for a long time.
    /// </summary>
    public static void GiveBackOnceStarted(Game game, Task artPreload, Action compact)
    {
        var pending = false;
        var last = false;
        var framesSince = 0;
        void OnLoaded(Scene scene)
        {
            pending = true;
            framesSince = 0;
            last |= scene.Name != BootScene.Name;
        }
        void Check()
        {
            // Two input phases after a load have a whole frame between them, whenever in a frame the scene loaded.
            if (!pending || ++framesSince < 2 || !artPreload.IsCompleted) return;
            pending = false;
            if (last)
            {
                game.Scenes.SceneLoaded -= OnLoaded;
                game.RemoveSystem(FramePhase.Input, Check);
            }
            compact();
        }
        game.Scenes.SceneLoaded += OnLoaded;
        game.AddSystem(FramePhase.Input, Check);
    }
}

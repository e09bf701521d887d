using System.Runtime;
using tevro.engine;
using tevro.host;

namespace tevro.app;

/// <summary>
/// The start's memory. Reading the configuration and rasterising the art make some 50 MB of short-lived objects in
/// the first 150 ms. A headless run, which ends soon, runs its start without collecting (a collection among them finds
/// most still alive and copies them). A window runs for hours: once its first scene is drawn, and again once the first
/// scene past the boot is, a compacting collection returns what is free to the system, which the collector would
/// otherwise keep resident long after the frames have stopped allocating, and the pages of the program's code and data
/// that only the start ran are let go (<see cref="ProgramPages"/>); in play it asks for a full collection now and then.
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

    /// <summary>How often a window asks for a full collection once it plays (<see cref="GiveBackWhilePlaying"/>).</summary>
    public static readonly TimeSpan PlayCollectionEvery = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Popups, level ends and pots leave objects that lived long enough to reach the oldest generation; the collector
    /// frees them only in a full collection, which steady play seldom brings, and keeps their space resident until it
    /// does (measured in a window: 9 to 21 MB given back at once by the first full one of play, and 3 to 5 MB by each
    /// when one came every 3 minutes). So the window asks for one every <paramref name="every"/> of frames run; a full
    /// collection of the game's heap pauses about 10 ms. With it go the program's pages that the last minute did not
    /// run (<see cref="ProgramPages"/>): play reaches code the start did not, screen by screen, and kept it all resident
    /// (measured: back within 1 MB of 200 MB after five minutes with the start's pages let go alone, 184 MB with these).
    /// </summary>
    public static void GiveBackWhilePlaying(Game game, TimeSpan every, Action collect)
    {
        var due = every.TotalSeconds;
        game.AddSystem(FramePhase.Input, () =>
        {
            if ((due -= game.Time.UnscaledDeltaTime) > 0) return;
            due = every.TotalSeconds;
            collect();
        });
    }

    public static void GiveBackWhilePlaying(Game game) =>
        GiveBackWhilePlaying(game, PlayCollectionEvery, static () =>
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            ReleaseProgramPages();
        });

    // Reading the process's map takes a few milliseconds: off the frame.
    private static void ReleaseProgramPages() => ThreadPool.UnsafeQueueUserWorkItem(static _ => ProgramPages.Release(), null);

    public static void GiveBackOnceStarted(Game game, Task artPreload) =>
        GiveBackOnceStarted(game, artPreload, static () =>
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }   // a collection ended it meanwhile
            }
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            ReleaseProgramPages();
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

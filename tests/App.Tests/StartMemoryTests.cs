using System.Runtime;
using tevro.app;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests;

public class StartMemoryTests
{
    [Fact]
    public void TheStartsMemoryIsGivenBackOnceTheFirstSceneAfterTheBootAndTheArtAreDone()
    {
        using var t = TestGame.Create();
        SceneManager.Register(BootScene.Name, _ => { });
        SceneManager.Register("start-memory-a", _ => { });
        SceneManager.Register("start-memory-b", _ => { });
        var art = new TaskCompletionSource();
        var compactions = 0;
        using var done = new ManualResetEventSlim();
        StartMemory.GiveBackAfterBoot(t.Game, art.Task, () => { Interlocked.Increment(ref compactions); done.Set(); });

        t.Game.Scenes.Load(BootScene.Name);
        Assert.Equal(0, compactions);
        t.Game.Scenes.Load("start-memory-a");
        Assert.Equal(0, compactions);   // the art is still being painted
        art.SetResult();
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));   // on a worker, as the art finished there
        t.Game.Scenes.Load(BootScene.Name);
        t.Game.Scenes.Load("start-memory-b");
        Assert.Equal(1, compactions);
    }

    [Fact]
    public void TheStartRunsWithoutCollectingUntilTheMemoryIsGivenBack()
    {
        using var t = TestGame.Create();
        SceneManager.Register("start-memory-c", _ => { });
        Assert.True(StartMemory.HoldCollections(16L << 20));
        try
        {
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            StartMemory.GiveBackAfterBoot(t.Game, Task.CompletedTask);
            t.Game.Scenes.Load("start-memory-c");
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}

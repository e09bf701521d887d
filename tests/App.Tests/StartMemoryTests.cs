using System.Runtime;
using tevro.app;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests;

public class StartMemoryTests
{
    [Fact]
    public void TheStartsMemoryIsGivenBackOnceTheFirstSceneAndTheFirstPastTheBootAreDrawn()
    {
        using var t = TestGame.Create();
        SceneManager.Register(BootScene.Name, _ => { });
        SceneManager.Register("start-memory-a", _ => { });
        SceneManager.Register("start-memory-b", _ => { });
        var art = new TaskCompletionSource();
        var compactions = 0;
        StartMemory.GiveBackOnceStarted(t.Game, art.Task, () => compactions++);

        t.Game.Step();
        Assert.Equal(0, compactions);   // nothing loaded yet
        t.Game.Scenes.Load(BootScene.Name);
        t.Game.Step();
        Assert.Equal(0, compactions);   // the boot is being drawn
        t.Game.Step();
        t.Game.Step();
        Assert.Equal(0, compactions);   // the art is still being painted
        art.SetResult();
        t.Game.Step();
        Assert.Equal(1, compactions);

        t.Game.Scenes.Load("start-memory-a");
        t.Game.Step();
        Assert.Equal(1, compactions);
        t.Game.Step();
        Assert.Equal(2, compactions);
        t.Game.Scenes.Load(BootScene.Name);
        t.Game.Scenes.Load("start-memory-b");
        for (var i = 0; i < 4; i++) t.Game.Step();
        Assert.Equal(2, compactions);
    }

    [Fact]
    public void AStartPastTheBootGivesBackOnce()
    {
        using var t = TestGame.Create();
        SceneManager.Register("start-memory-d", _ => { });
        var compactions = 0;
        StartMemory.GiveBackOnceStarted(t.Game, Task.CompletedTask, () => compactions++);
        t.Game.Scenes.Load("start-memory-d");
        for (var i = 0; i < 4; i++) t.Game.Step();
        Assert.Equal(1, compactions);
    }

    [Fact]
    public void AHeldStartIsEndedByTheCompaction()
    {
        using var t = TestGame.Create();
        SceneManager.Register("start-memory-c", _ => { });
        Assert.True(StartMemory.HoldCollections(16L << 20));
        try
        {
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            StartMemory.GiveBackOnceStarted(t.Game, Task.CompletedTask);
            t.Game.Scenes.Load("start-memory-c");
            t.Game.Step();
            t.Game.Step();
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }

    [Fact]
    public void APlayingWindowCollectsEveryPeriodOfFramesRun()
    {
        using var t = TestGame.Create();
        var collections = 0;
        StartMemory.GiveBackWhilePlaying(t.Game, TimeSpan.FromSeconds(10), () => collections++);
        t.StepSeconds(9.9);
        Assert.Equal(0, collections);
        t.StepSeconds(0.2);
        Assert.Equal(1, collections);
        t.StepSeconds(25);
        Assert.Equal(3, collections);
    }
}

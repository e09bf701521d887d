using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void ActiveObjectRunsHooksInOrderAndDestroyEndsThem()
    {
        using var t = TestGame.Create();
        var r = t.Object().AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Journal);

        t.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Journal);

        r.Journal.Clear();
        SceneObject.Destroy(r.SceneObject); // outside a frame there is no end of frame to wait for
        Assert.False(r.IsAlive);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Journal);
        t.Step();
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Journal);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        using var t = TestGame.Create();
        var o = t.Object();
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        t.Step(2);
        Assert.Empty(r.Journal);

        o.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Journal);
        t.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Journal);

        r.Journal.Clear();
        o.SetActive(false);
        o.SetActive(true);
        t.Step();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, r.Journal);
    }

    [Fact]
    public void ParentActivationReachesChildrenAndRespectsTheirOwnFlag()
    {
        using var t = TestGame.Create();
        var parent = t.Object("p");
        parent.SetActive(false);
        var child = t.Object("c", parent);
        var off = t.Object("off", parent);
        off.SetActive(false);
        var rc = child.AddComponent<Recorder>();
        var ro = off.AddComponent<Recorder>();

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable" }, rc.Journal);
        Assert.Empty(ro.Journal);
    }

    [Fact]
    public void DisabledComponentWakesButGetsNoEnableOrUpdate()
    {
        using var t = TestGame.Create();
        var o = t.Object();
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Enabled = false;
        o.SetActive(true);
        t.Step();
        Assert.Equal(new[] { "Awake" }, r.Journal);

        r.Enabled = true;
        t.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Journal);
    }

    [Fact]
    public void DestroyInsideAFrameTakesEffectAtItsEnd()
    {
        using var t = TestGame.Create();
        var victim = t.Object("victim").AddComponent<Recorder>();
        var child = t.Object("child", victim.SceneObject).AddComponent<Recorder>();
        var killer = t.Object("killer").AddComponent<Scripted>();
        bool aliveDuringFrame = false;
        killer.OnUpdate = () =>
        {
            SceneObject.Destroy(victim.SceneObject);
            aliveDuringFrame = victim.IsAlive;
        };
        t.Step();

        Assert.True(aliveDuringFrame);
        Assert.False(victim.IsAlive);
        Assert.False(victim.SceneObject.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, victim.Journal.SkipWhile(h => h != "OnDisable"));
        Assert.Contains("OnDestroy", child.Journal);
        Assert.DoesNotContain(t.Game.FindAll<Recorder>(), r => r == victim || r == child);

        victim.Journal.Clear();
        t.Step();
        Assert.Empty(victim.Journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsBeforeItsFirstUpdateInTheNextFrame()
    {
        using var t = TestGame.Create();
        Recorder? added = null;
        var spawner = t.Object().AddComponent<Scripted>();
        spawner.OnUpdate = () =>
        {
            if (added is null) added = t.Object("late").AddComponent<Recorder>();
        };
        t.Step();
        Assert.Equal(new[] { "Awake", "OnEnable" }, added!.Journal);
        t.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, added.Journal);
    }

    [Fact]
    public void AnExceptionInOneHookIsLoggedAndTheFrameGoesOn()
    {
        using var t = TestGame.Create();
        t.Object("bad").AddComponent<Scripted>().OnUpdate = () => throw new InvalidOperationException("boom");
        var good = t.Object("good").AddComponent<Recorder>();
        t.Step();
        Assert.Contains("LateUpdate", good.Journal);
        Assert.Contains(t.Log.Errors, e => e.Contains("Scripted.Update (bad)") && e.Contains("boom"));
    }

    [Fact]
    public void PauseFocusAndQuitReachEnabledComponents()
    {
        using var t = TestGame.Create();
        var r = t.Object().AddComponent<Recorder>();
        t.Step();
        r.Journal.Clear();
        t.Game.SetFocus(false);
        t.Game.SetPaused(true);
        t.Game.SetPaused(true); // no change, no second call
        t.Game.SetPaused(false);
        t.Game.Quit();
        Assert.Equal(new[] { "Focus(False)", "Pause(True)", "Pause(False)", "Quit", "OnDisable", "OnDestroy" }, r.Journal);
    }
}

/// <summary>A component whose update runs a test's code.</summary>
public sealed class Scripted : Component
{
    public Action? OnUpdate;
    public Action? OnStart;
    protected override void Start() => OnStart?.Invoke();
    protected override void Update() => OnUpdate?.Invoke();
}

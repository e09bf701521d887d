/*
 * Checks that objects, components and routines stay consistent when hooks change the very tree
 * that is being switched off or destroyed. HookProbe carries the disturbance: a test hands it an
 * action, the engine calls the hook in the middle of the teardown, and the action re-enters the
 * engine from there. Afterwards the tests read update counts, Recorder journals and the game's own
 * counters to see that nothing was run twice or left behind.
 */
using System.Collections;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Objects;

/// <summary>Runs a given action inside a hook, counting its updates.</summary>
public class HookProbe : Component
{
    public Action<HookProbe>? OnAwakeDo, OnDisableDo, OnDestroyDo;
    public int Updates;

    protected override void Awake() => OnAwakeDo?.Invoke(this);
    protected override void Update() => Updates++;
    protected override void OnDisable() => OnDisableDo?.Invoke(this);
    protected override void OnDestroy() => OnDestroyDo?.Invoke(this);
}

public class TeardownTests
{
    [Fact]
    public void ReactivatingInsideOnDisableLeavesEveryComponentOfTheObjectOn()
    {
        using var t = TestGame.Create();
        var o = t.Object();
        var child = t.Object("child", o);
        var first = o.AddComponent<HookProbe>();
        var second = o.AddComponent<HookProbe>();
        var inChild = child.AddComponent<HookProbe>();
        var once = true;
        // The flag lets the first OnDisable alone switch the object back on; later ones pass
        // without effect.
        first.OnDisableDo = p => { if (once) { once = false; p.SceneObject.SetActive(true); } };

        // The nested SetActive(true) returns before this call does, so the outer deactivation must
        // not go on to switch off components it had yet to reach.
        o.SetActive(false);
        Assert.True(o.ActiveInHierarchy);
        Assert.All(new[] { first, second, inChild }, p => Assert.True(p.IsActiveAndEnabled));
        t.Step();
        // Exactly one update each: a component lost from the update list would show 0, one
        // registered twice would show 2.
        Assert.All(new[] { first, second, inChild }, p => Assert.Equal(1, p.Updates));
    }

    public static TheoryData<string, Action<HookProbe>> RevivalsDuringDestroy => new()
    {
        { "enabled again in OnDisable", p => { p.Enabled = false; p.Enabled = true; } },
        { "component added in OnDisable", p => p.SceneObject.AddComponent<Recorder>() },
        { "component added in OnDestroy", p => p.SceneObject.AddComponent<Recorder>() },
        { "child made in OnDestroy", p => new SceneObject("late", p.SceneObject).AddComponent<Recorder>() },
    };

    [Theory]
    [MemberData(nameof(RevivalsDuringDestroy))]
    public void NothingDoneToADyingObjectInItsLastHooksKeepsRunning(string when, Action<HookProbe> revive)
    {
        using var t = TestGame.Create();
        var o = t.Object();
        var p = o.AddComponent<HookProbe>();
        // The case name is more than a label: its ending picks the hook, and a name that does not
        // end in "OnDisable" runs its action in OnDestroy.
        if (when.EndsWith("OnDisable")) p.OnDisableDo = revive; else p.OnDestroyDo = revive;
        t.Step();
        var before = t.Game.ActiveComponentCount;

        SceneObject.DestroyImmediate(o);
        // The probe accounts for the drop of one. A Recorder added by the action and left running
        // would bring the count back to its old value.
        Assert.Equal(before - 1, t.Game.ActiveComponentCount);
        t.Step();
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void DestroyingTheDyingTreeAgainFromItsOwnHooksRunsEachOnDestroyOnce()
    {
        using var t = TestGame.Create();
        var parent = t.Object("parent");
        var child = t.Object("child", parent);
        var inParent = parent.AddComponent<Recorder>();
        var inChild = child.AddComponent<Recorder>();
        // Both actions aim at the root already being destroyed, one from the child's OnDestroy and
        // one from the parent's OnDisable, so the teardown is re-entered at two different stages.
        child.AddComponent<HookProbe>().OnDestroyDo = _ => SceneObject.DestroyImmediate(parent);
        parent.AddComponent<HookProbe>().OnDisableDo = p => SceneObject.DestroyImmediate(p.SceneObject);

        SceneObject.DestroyImmediate(parent);
        // This form of Single counts the entries equal to the given text; other hooks may stand in
        // the journal beside it.
        Assert.Single(inParent.Journal, "OnDestroy");
        Assert.Single(inChild.Journal, "OnDestroy");
        Assert.Single(inChild.Journal, "OnDisable");
        Assert.False(child.IsAlive);
    }

    [Fact]
    public void AnObjectMadeWhileASceneIsTornDownGoesWithIt()
    {
        using var t = TestGame.Create();
        Recorder? lateComer = null;
        // Loading "new" destroys this probe, and its OnDestroy then makes another object while the
        // old scene is already on its way out.
        SceneManager.Register("old", _ => new SceneObject("a").AddComponent<HookProbe>().OnDestroyDo =
            _ => lateComer = new SceneObject("lazily made").AddComponent<Recorder>());
        SceneManager.Register("new", _ => new SceneObject("b").AddComponent<Recorder>());
        t.Game.Scenes.Load("old");

        t.Game.Scenes.Load("new");
        Assert.NotNull(lateComer);
        Assert.False(lateComer!.IsAlive);
        Assert.Equal("OnDestroy", lateComer.Journal[^1]);
        Assert.Equal(1, t.Game.ActiveComponentCount);
    }

    [Fact]
    public void ARoutineStartedInOnDestroyDoesNotOutliveItsOwner()
    {
        using var t = TestGame.Create();
        var steps = 0;
        // Never ends by itself, so a routine count of 0 below means the engine dropped it or never
        // took it in.
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        var p = t.Object().AddComponent<HookProbe>();
        p.OnDestroyDo = c => c.StartRoutine(Count());
        t.Step();

        SceneObject.Destroy(p.SceneObject);
        // Whatever the count is here, it must not grow during the three frames that follow.
        var afterDestroy = steps;
        t.Step(3);
        Assert.Equal(afterDestroy, steps);
        Assert.Equal(0, t.Game.Scheduler.RoutineCount);
    }
}

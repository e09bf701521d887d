/*
 * Checks how loading swaps scenes: which objects survive, when Awake runs relative to the builder,
 * what an unknown name does, and how a load requested during another load is ordered. Tests that
 * load a known scene register its builder by name first, then load it through t.Game.Scenes.
 * Recorder keeps a journal of the lifecycle calls it receives, which stays readable through a
 * reference held after its object is destroyed.
 */
using tevro.engine;
using tevro.testkit;
using tevro.tests.Objects;

namespace tevro.tests.Scenes;

public class SceneTests
{
    [Fact]
    public void LoadingASceneKeepsKeptObjectsAndDestroysTheRest()
    {
        using var t = TestGame.Create();
        SceneManager.Register("one", _ => new SceneObject("in-one").AddComponent<Recorder>());
        SceneManager.Register("two", _ => new SceneObject("in-two").AddComponent<Recorder>());
        t.Game.Scenes.Load("one");
        var kept = t.Object("kept");
        kept.KeepAcrossLoads();
        // The child is never marked itself; it has to survive because its parent is kept.
        var keptChild = t.Object("kept-child", kept);
        var dropped = t.Game.FindObject("in-one")!;
        var droppedRecorder = dropped.GetComponent<Recorder>()!;

        t.Game.Scenes.Load("two");
        Assert.True(kept.IsAlive);
        Assert.True(keptChild.ActiveInHierarchy);
        Assert.False(dropped.IsAlive);
        // The last entry is compared, so nothing may be journalled after OnDestroy.
        Assert.Equal("OnDestroy", droppedRecorder.Journal[^1]);
        Assert.NotNull(t.Game.FindObject("in-two"));
        Assert.Equal("two", t.Game.Scenes.Active.Name);
    }

    [Fact]
    public void BuilderFieldsAreSetBeforeAwakeAndAsyncLoadsCompleteInALaterFrame()
    {
        using var t = TestGame.Create();
        string? seenTagAtAwake = null;
        SceneManager.Register("async", _ =>
        {
            var r = new SceneObject("x").AddComponent<AwakeProbe>();
            r.Label = "from-builder";
            // Both fields are assigned after AddComponent has returned. Had Awake run inside
            // AddComponent, OnAwake would still be null and seenTagAtAwake would stay null.
            r.OnAwake = () => seenTagAtAwake = r.Label;
        });
        Scene? loaded = null;
        t.Game.Scenes.SceneLoaded += s => loaded = s;
        var op = t.Game.Scenes.LoadAsync("async");
        Assert.False(op.IsDone);
        t.Step();
        Assert.True(op.IsDone);
        Assert.Same(loaded, op.Scene);
        Assert.Equal("from-builder", seenTagAtAwake);
    }

    [Fact]
    public void UnknownSceneIsALoggedErrorAndChangesNothing()
    {
        using var t = TestGame.Create();
        var o = t.Object();
        Assert.Null(t.Game.Scenes.Load("nowhere"));
        Assert.True(o.IsAlive);
        Assert.Contains(t.Log.Errors, e => e.Contains("nowhere"));
    }

    [Fact]
    public void AnObjectKeptWhileItsSceneIsBuiltWakesAtOnceAndOutlivesTheNextLoad()
    {
        using var t = TestGame.Create();
        Recorder? early = null;
        SceneManager.Register("keeps-during-build", _ =>
        {
            var o = new SceneObject("early");
            early = o.AddComponent<Recorder>();
            o.KeepAcrossLoads();
        });
        SceneManager.Register("after-keeps", _ => { });
        t.Game.Scenes.Load("keeps-during-build");
        t.Step();
        // Awake and OnEnable appear once, so the end of the build must not wake the kept object a
        // second time. The single Step supplies Start, Update and LateUpdate.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, early!.Journal);
        t.Game.Scenes.Load("after-keeps");
        Assert.True(early.IsAlive);
    }

    [Theory]
    [InlineData("builder")]
    [InlineData("loaded handler")]
    public void ALoadAskedForDuringALoadFollowsItOnceItHasFinished(string from)
    {
        using var t = TestGame.Create();
        var seen = new List<string>();
        Recorder? early = null, late = null;
        SceneManager.Register("next", _ => new SceneObject("in-next").AddComponent<Recorder>());
        SceneManager.Register("first", _ =>
        {
            early = new SceneObject("before").AddComponent<Recorder>();
            // The request comes between two objects, so the builder has to run on to its end and
            // "late" still goes through a full life before "next" replaces the scene.
            if (from == "builder") t.Game.Scenes.Load("next");
            late = new SceneObject("after").AddComponent<Recorder>();
        });
        t.Game.Scenes.SceneLoaded += s =>
        {
            // This handler is attached before the one that fills seen. If the nested load ran at
            // once, seen would hold "next" first and then "first (gone)".
            if (from != "builder" && s.Name == "first") t.Game.Scenes.Load("next");
        };
        t.Game.Scenes.SceneLoaded += s => seen.Add(s.Name + (s.IsLoaded ? "" : " (gone)"));

        t.Game.Scenes.Load("first");
        Assert.Equal(new[] { "first", "next" }, seen);
        Assert.Equal("next", t.Game.Scenes.Active.Name);
        Assert.Equal(new[] { "next" }, t.Game.Scenes.Loaded.Select(s => s.Name));
        foreach (var r in new[] { early!, late! })
        {
            Assert.False(r.IsAlive);
            Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, r.Journal);
        }
        // What remains is the one Recorder of "next"; both components of "first" have left the
        // count.
        Assert.Equal(1, t.Game.ActiveComponentCount);
    }

    private sealed class AwakeProbe : Component
    {
        public string Label = "";
        public Action? OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }
}

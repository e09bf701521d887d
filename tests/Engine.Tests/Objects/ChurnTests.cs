using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Objects;

public class ChurnTests
{
    private sealed class Tagged : Component
    {
        public static readonly List<string> Updates = new();
        public string Tag = "";
        protected override void Update() => Updates.Add(Tag);
    }

    private static Tagged Make(TestGame t, string tag, SceneObject? parent = null)
    {
        var c = t.Object(tag, parent).AddComponent<Tagged>();
        c.Tag = tag;
        return c;
    }

    [Fact]
    public void ComponentsTurnedOffAndOnKeepTheOrderTheyCameOnInEvenAfterManyLeave()
    {
        using var t = TestGame.Create();
        var all = Enumerable.Range(0, 40).Select(i => Make(t, "c" + i)).ToList();
        t.Step();
        // Most go off, some come back on: the holes are closed up and the rest keep their order.
        for (var i = 0; i < 40; i++)
            if (i % 5 != 0) all[i].Enabled = false;
        all[7].Enabled = true;
        all[3].Enabled = true;
        Tagged.Updates.Clear();
        t.Step();
        Assert.Equal(new[] { "c0", "c5", "c10", "c15", "c20", "c25", "c30", "c35", "c7", "c3" }, Tagged.Updates);
        Assert.Equal(10, t.Game.ActiveComponentCount);
    }

    [Fact]
    public void ObjectsDestroyedTogetherLeaveTheirListsAndTheRestKeepTheirOrder()
    {
        using var t = TestGame.Create();
        var parent = t.Object("parent");
        var children = Enumerable.Range(0, 10).Select(i => Make(t, "k" + i, parent)).ToList();
        var roots = Enumerable.Range(0, 10).Select(i => Make(t, "r" + i)).ToList();
        t.Step();
        var sawChildren = -1;
        var killer = t.Object("killer").AddComponent<HookProbe>();
        killer.OnDestroyDo = _ => sawChildren = parent.Children.Count(c => c.IsAlive);
        foreach (var i in new[] { 1, 4, 5, 9 })
        {
            SceneObject.Destroy(children[i].SceneObject);
            SceneObject.Destroy(roots[i].SceneObject);
        }
        SceneObject.Destroy(killer.SceneObject);
        Tagged.Updates.Clear();
        t.Step();

        Assert.Equal(new[] { "k0", "k2", "k3", "k6", "k7", "k8" }, parent.Children.Select(c => c.Name));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, parent.Children.Select(c => c.GetSiblingIndex()));
        Assert.Equal(new[] { "r0", "r2", "r3", "r6", "r7", "r8" }, t.Game.Scenes.Active.RootObjects.Where(o => o.Name.StartsWith('r')).Select(o => o.Name));
        Assert.Equal(6, sawChildren);
        Tagged.Updates.Clear();
        t.Step();
        Assert.Equal(new[] { "k0", "k2", "k3", "k6", "k7", "k8", "r0", "r2", "r3", "r6", "r7", "r8" }, Tagged.Updates);
    }

    [Fact]
    public void RootsDestroyedOneByOneOutsideAFrameLeaveTheSceneBeforeItIsNextRead()
    {
        using var t = TestGame.Create();
        var roots = Enumerable.Range(0, 6).Select(i => new SceneObject("r" + i)).ToList();
        var scene = roots[0].Scene!;
        SceneObject.Destroy(roots[1]);
        SceneObject.Destroy(roots[4]);
        Assert.Equal(new[] { "r0", "r2", "r3", "r5" }, scene.RootObjects.Select(r => r.Name));
        // One made after a destroy is found after the rest; one destroyed after a read leaves at the next.
        var late = new SceneObject("late");
        SceneObject.Destroy(roots[0]);
        Assert.Equal(3, late.GetSiblingIndex());
        Assert.Equal(new[] { "r2", "r3", "r5", "late" }, scene.RootObjects.Select(r => r.Name));
        t.Step();
        Assert.All(scene.RootObjects, r => Assert.True(r.IsAlive));
    }
}

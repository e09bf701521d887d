using System.Runtime.CompilerServices;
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

    public enum DestroyWay { OutsideAFrame, ImmediatelyInAFrame, AtTheFrameEnd }

    // Orders that leave holes at the front, the back, in between and next to each other.
    private static readonly int[][] DestroyOrders = [[0, 1, 2, 3, 4], [7, 6, 5, 4, 3], [0, 2, 4, 6, 1], [3, 4, 2, 5, 1], [5, 0, 7, 2, 6]];

    public static TheoryData<DestroyWay, bool, int> SiblingChurn()
    {
        var data = new TheoryData<DestroyWay, bool, int>();
        foreach (var way in Enum.GetValues<DestroyWay>())
            foreach (var roots in new[] { false, true })
                for (var order = 0; order < DestroyOrders.Length; order++) data.Add(way, roots, order);
        return data;
    }

    /// <summary>
    /// Siblings destroyed one by one, with one made and others moved in between (one to another list and back):
    /// after each destroy (or in each OnDestroy of a batch) the list, a reference to it taken before, the count
    /// and every sibling index agree with a plain list that had each one taken out at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(SiblingChurn))]
    public void SiblingsDestroyedOneByOneAreGoneForEveryReaderAtOnce(DestroyWay way, bool roots, int order)
    {
        using var t = TestGame.Create();
        var driver = t.Object("driver").AddComponent<HookProbe>();
        var parent = roots ? null : t.Object("parent");
        var byName = Enumerable.Range(0, 8).Select(i => t.Object("k" + i, parent)).ToDictionary(o => o.Name);
        var scene = driver.SceneObject.Scene!;
        IReadOnlyList<SceneObject> Live() => parent?.Children ?? scene.RootObjects;
        var held = Live();
        var model = Live().Select(o => o.Name).ToList();
        var seen = new List<string>();
        var wanted = new List<string>();

        void Look()
        {
            // The reference taken before is read first: nothing else may have tidied it up.
            var byIndex = Enumerable.Range(0, held.Count).Select(i => held[i].Name).ToList();
            var live = Live();
            var count = parent?.ChildCount ?? live.Count;
            var at = Enumerable.Range(0, count).Select(i => (parent?.GetChild(i) ?? live[i]).GetSiblingIndex());
            seen.Add($"{string.Join(",", live.Select(o => o.Name))} | {count} | {string.Join(",", byIndex)} | {string.Join(",", at)}");
            wanted.Add($"{string.Join(",", model)} | {model.Count} | {string.Join(",", model)} | {string.Join(",", model.Select((_, i) => i))}");
        }

        void After(int step, SceneObject gone)
        {
            model.Remove(gone.Name);
            if (step == 1)
            {
                byName["n"] = t.Object("n", parent);
                model.Add("n");
            }
            var kids = model.Where(n => n.StartsWith('k')).ToList();
            if (step == 2) Move(kids[^1], first: true);
            if (step == 3) Move(kids[0], first: false);
            if (step == 4)
            {
                // Away to another list and back: it comes last.
                var away = byName[kids[1]];
                away.SetParent(parent is null ? driver.SceneObject : null);
                away.SetParent(parent);
                model.Remove(kids[1]);
                model.Add(kids[1]);
            }
        }

        void Move(string name, bool first)
        {
            if (first) byName[name].SetAsFirstSibling(); else byName[name].SetAsLastSibling();
            model.Remove(name);
            if (first) model.Insert(0, name); else model.Add(name);
        }

        var doomed = DestroyOrders[order].Select(i => byName["k" + i]).ToList();
        switch (way)
        {
            case DestroyWay.OutsideAFrame:
                for (var k = 0; k < doomed.Count; k++)
                {
                    SceneObject.Destroy(doomed[k]);
                    After(k, doomed[k]);
                    Look();
                }
                break;
            case DestroyWay.ImmediatelyInAFrame:
                t.Step();
                driver.SceneObject.AddComponent<NextUpdate>().Do = () =>
                {
                    for (var k = 0; k < doomed.Count; k++)
                    {
                        SceneObject.DestroyImmediate(doomed[k]);
                        After(k, doomed[k]);
                        Look();
                    }
                };
                t.Step(2);
                break;
            case DestroyWay.AtTheFrameEnd:
                // Each looks while its own hooks run, when it is still there and those before it are gone.
                for (var k = 0; k < doomed.Count; k++)
                {
                    var step = k;
                    doomed[k].AddComponent<HookProbe>().OnDestroyDo = p =>
                    {
                        Look();
                        After(step, p.SceneObject);
                    };
                }
                t.Step();
                driver.SceneObject.AddComponent<NextUpdate>().Do = () => doomed.ForEach(SceneObject.Destroy);
                t.Step();
                break;
        }
        Look();
        t.Step();
        Look();
        Assert.Equal(wanted, seen);
        Assert.Equal(3 + (roots ? 2 : 1), model.Count);
    }

    private sealed class NextUpdate : Component
    {
        public Action? Do;
        protected override void Update()
        {
            var once = Do;
            Do = null;
            once?.Invoke();
        }
    }

    [Fact]
    public void ChildrenHandedOutBeforeTheFirstChildSeeItArrive()
    {
        using var t = TestGame.Create();
        var leaf = t.Object("leaf");
        var held = leaf.Children;
        var child = t.Object("child", leaf);
        Assert.Same(child, Assert.Single(held));
        SceneObject.Destroy(child);
        Assert.Empty(held);
    }

    [Fact]
    public void ADestroyedObjectMovedAmongSiblingsDoesNotComeBack()
    {
        using var t = TestGame.Create();
        var parent = t.Object("parent");
        var child = t.Object("child", parent);
        var root = t.Object("root");
        SceneObject.Destroy(child);
        SceneObject.Destroy(root);
        child.SetAsFirstSibling();
        root.SetSiblingIndex(0);
        Assert.Empty(parent.Children);
        Assert.Equal(new[] { "parent" }, t.Game.Scenes.Active.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void ListsLetGoOfTheirDestroyedObjectsBeforeTheyAreReadAgain()
    {
        using var t = TestGame.Create();
        var parent = t.Object("parent");
        var (child, root) = MakeAndDestroy(t, parent);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(child.IsAlive);
        Assert.False(root.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference, WeakReference) MakeAndDestroy(TestGame t, SceneObject parent)
    {
        var child = t.Object("child", parent);
        var root = t.Object("root");
        SceneObject.Destroy(child);
        SceneObject.Destroy(root);
        return (new WeakReference(child), new WeakReference(root));
    }

    private sealed class Named : Component
    {
        public string Label = "";
    }

    /// <summary>"+x" adds a component labelled x, "-x" destroys it; the list must keep the order they came in.</summary>
    [Theory]
    [InlineData("+a -a +b")]
    [InlineData("+a +b -a -b +c")]
    [InlineData("+a +b -b +c -a")]
    [InlineData("+a +b +c +d +e -c -a +f")]
    public void ComponentsAddedAndDestroyedKeepTheirOrderForEveryReader(string ops)
    {
        using var t = TestGame.Create();
        var o = t.Object("o");
        var held = o.Components;
        var model = new List<string>();
        foreach (var op in ops.Split(' '))
        {
            var label = op[1..];
            if (op[0] == '+')
            {
                o.AddComponent<Named>().Label = label;
                model.Add(label);
            }
            else
            {
                SceneObject.Destroy(o.GetComponents<Named>().Single(c => c.Label == label));
                model.Remove(label);
            }
            Assert.Equal(model, o.Components.Cast<Named>().Select(c => c.Label));
            Assert.Equal(model, Enumerable.Range(0, held.Count).Select(i => ((Named)held[i]).Label));
            Assert.Equal(model.FirstOrDefault(), o.GetComponent<Named>()?.Label);
        }
        // A copy made from one of them is its counterpart on the copy of the object.
        foreach (var c in o.GetComponents<Named>())
        {
            var copy = SceneObject.Instantiate(c);
            Assert.Equal(c.Label, copy.Label);
            Assert.Same(copy, copy.SceneObject.Components[model.IndexOf(c.Label)]);
        }
    }
}

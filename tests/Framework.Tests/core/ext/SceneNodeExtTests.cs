/*
 * Checks the helpers for scene objects, transforms and components: deferred calls, searches and
 * removal. Each test creates a TestGame, builds its nodes in it and advances time with Step where
 * frames matter. Timing is the main concern, since removal during an update takes effect only at
 * the end of that frame.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.ext;

public class SceneNodeExtTests
{
    /// <summary>
    /// Runs whatever delegate a test assigns, once per update, so a test can act in the middle of a
    /// frame; with none assigned, the update does nothing.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action<Probe>? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke(this);
    }

    [Fact]
    public void CallInNextFrameRunsOnceAFrameLaterAndNeverOnAnInactiveObject()
    {
        using var t = TestGame.Create();
        var calls = 0;
        var probe = t.Object("probe").AddComponent<Probe>();
        probe.CallInNextFrame(() => calls++);
        Assert.Equal(0, calls);
        t.Step();
        Assert.Equal(1, calls);
        t.Step(3);
        Assert.Equal(1, calls);

        var asleep = t.Object("asleep").AddComponent<Probe>();
        asleep.SceneObject.SetActive(false);
        // The request is made while the object is inactive and is dropped, not postponed:
        // activating the object afterwards does not bring it back.
        asleep.CallInNextFrame(() => calls++);
        asleep.SceneObject.SetActive(true);
        t.Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RemoveAllChildrenTakesChildrenAddedInTheSameFrameAndKeepsTheNode()
    {
        using var t = TestGame.Create();
        var node = t.Object("list");
        var old = new SceneObject("old", node);
        SceneObject? fresh = null;
        var probe = node.AddComponent<Probe>();
        probe.OnUpdate = p =>
        {
            fresh = new SceneObject("fresh", p.SceneObject);
            p.RemoveAllChildren();
            // Cleared so that later updates would not build and remove further children.
            p.OnUpdate = null;
            Assert.True(old.IsAlive); // until the end of the frame
        };
        t.Step();
        Assert.False(old.IsAlive);
        Assert.False(fresh!.IsAlive);
        Assert.True(node.IsAlive);
        Assert.Equal(0, node.ChildCount);
    }

    [Fact]
    public void ChildrenAndComponentsAreFoundAndRemovedByKind()
    {
        using var t = TestGame.Create();
        var node = t.Object("node");
        var a = new SceneObject("a", node);
        var b = new SceneObject("b", node);
        // A grandchild: FindAllChildren must leave it out, while the path "b/deep" reaches it.
        new SceneObject("deep", b);
        Assert.Equal(new[] { a, b }, node.FindAllChildren());
        Assert.Equal(new[] { a.Transform, b.Transform }, node.Transform.FindAllChildren());
        Assert.Equal("deep", SceneNodeExt.Find(node, "b/deep")!.Name);
        Assert.Null(SceneNodeExt.Find(node, "b/none"));

        node.AddComponent<Probe>();
        node.AddComponent<Probe>();
        node.AddComponent<Canvas>();
        // Takes out one of the two probes; RemoveAllComponents with a type then clears the rest
        // and leaves the Canvas.
        node.RemoveComponent<Probe>();
        Assert.Single(node.GetComponents<Probe>());
        node.RemoveAllComponents<Probe>();
        Assert.Empty(node.GetComponents<Probe>());
        Assert.NotNull(node.GetComponent<Canvas>());
        node.RemoveAllComponents();
        Assert.Empty(node.Components);

        node.Transform.RemoveChild("a");
        // A name without a matching child is ignored.
        node.Transform.RemoveChild("nobody");
        Assert.Equal(new[] { b }, node.FindAllChildren());
        // Destroying the component takes its whole scene object along, and outside a frame this
        // shows at once, with no Step.
        b.AddComponent<Probe>().Destroy();
        Assert.False(b.IsAlive);
    }
}

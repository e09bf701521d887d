using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Objects;

public class HierarchyTests
{
    private sealed class Link : Component
    {
        public SceneObject? Target;
        public Link? Peer;
        public List<SceneObject> Items = new();
        public int Value;
    }

    [Fact]
    public void FindsComponentsInChildrenPreOrderAndSkipsInactiveUnlessAsked()
    {
        using var t = TestGame.Create();
        var root = t.Object("root");
        var a = t.Object("a", root);
        var a1 = t.Object("a1", a);
        var b = t.Object("b", root);
        var b1 = t.Object("b1", b);
        foreach (var o in new[] { b1, a1, b }) o.AddComponent<Link>().Value = o.Name.Length;
        b.SetActive(false);

        Assert.Same(a1, root.GetComponentInChildren<Link>()!.SceneObject);
        Assert.Equal(new[] { "a1" }, root.GetComponentsInChildren<Link>().Select(l => l.SceneObject.Name));
        Assert.Equal(new[] { "a1", "b", "b1" }, root.GetComponentsInChildren<Link>(includeInactive: true).Select(l => l.SceneObject.Name));
        Assert.Same(root, a1.GetComponentInParent<Link>()?.SceneObject == a1 ? root : null);
        Assert.Same(a1, root.Find("a/a1"));
        Assert.Null(root.Find("a/zz"));
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInnerReferencesIntoTheCopy()
    {
        using var t = TestGame.Create();
        var outside = t.Object("outside");
        var template = SceneObject.CreateTemplate("tpl");
        var inner = new SceneObject("inner", template);
        var link = template.AddComponent<Link>();
        var innerLink = inner.AddComponent<Link>();
        link.Target = inner;
        link.Peer = innerLink;
        link.Items.Add(inner);
        link.Items.Add(outside);
        link.Value = 7;

        var copy = SceneObject.Instantiate(template, outside);
        var copyLink = copy.GetComponent<Link>()!;
        var copyInner = copy.Find("inner")!;

        Assert.Equal("tpl(Clone)", copy.Name);
        Assert.Same(outside, copy.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copyInner, copyLink.Target);
        Assert.Same(copyInner.GetComponent<Link>(), copyLink.Peer);
        Assert.Equal(new[] { copyInner, outside }, copyLink.Items);
        Assert.NotSame(link.Items, copyLink.Items);
        Assert.Equal(7, copyLink.Value);
        // The template itself stays dormant.
        Assert.False(template.ActiveInHierarchy);
        Assert.Same(inner, link.Target);
    }

    [Fact]
    public void ReparentingKeepsWorldPositionWhenAsked()
    {
        using var t = TestGame.Create();
        var p = t.Object("p");
        p.Transform.LocalPosition = new(10, 20);
        p.Transform.LocalScale = new(2, 2);
        var c = t.Object("c");
        c.Transform.LocalPosition = new(14, 24);
        c.SetParent(p);
        Assert.Equal(new System.Numerics.Vector2(2, 2), c.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector2(14, 24), c.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }
}

using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.board;

public class SceneObjectPoolTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void APoolHandsBackInactiveCopiesFirstAndGrowsOnlyWhenAllAreActive()
    {
        using var t = TestGame.Create();
        var sample = SceneObject.CreateTemplate("Sample");
        sample.AddComponent<Marker>();
        sample.Transform.LocalPosition = new Vector2(5, 6);
        sample.Transform.LocalScale = new Vector2(3, 3);
        var holder = t.Object("Holder");
        var pool = t.Object("Pool").AddComponent<SceneObjectPool>();
        pool.m_sample = sample;
        pool.m_holder = holder;

        var a = pool.New<Marker>();
        var b = pool.New<Marker>();
        Assert.NotSame(a, b);
        Assert.Same(holder, a.SceneObject.Parent);
        Assert.Equal(new Vector2(5, 6), a.Transform.LocalPosition);
        Assert.Equal(Vector2.One, a.Transform.LocalScale);

        pool.Clean(a.SceneObject);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(a, pool.New<Marker>());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal(2, pool.m_pools.Count);

        var stranger = t.Object("Stranger");
        pool.Clean(stranger);
        Assert.True(stranger.ActiveSelf);

        pool.ClearAll();
        Assert.All(pool.m_pools, o => Assert.False(o.ActiveSelf));
        pool.New<Marker>();
        pool.New<Marker>();
        pool.New<Marker>();
        Assert.Equal(3, pool.m_pools.Count);
        Assert.Equal(new[] { a.SceneObject, b.SceneObject }, pool.m_pools.Take(2));
    }

    [Fact]
    public void ACopySwitchedOffByAnyoneIsHandedOutAgainOnceEvenUnderAHolderThatWasOff()
    {
        using var t = TestGame.Create();
        var sample = SceneObject.CreateTemplate("Sample");
        sample.AddComponent<Marker>();
        var holder = t.Object("Holder");
        var pool = t.Object("Pool").AddComponent<SceneObjectPool>();
        pool.m_sample = sample;
        pool.m_holder = holder;
        var a = pool.New<Marker>().SceneObject;
        var b = pool.New<Marker>().SceneObject;

        // Switched off by its own code (a shape's death), then on again before the pool was asked: not free.
        a.SetActive(false);
        a.SetActive(true);
        b.SetActive(false);
        Assert.Same(b, pool.New<Marker>().SceneObject);
        pool.New<Marker>();
        Assert.Equal(3, pool.m_pools.Count);

        // Switched off while the holder was off: the pool finds it all the same before it grows.
        holder.SetActive(false);
        a.SetActive(false);
        holder.SetActive(true);
        Assert.Same(a, pool.New<Marker>().SceneObject);
        Assert.Equal(3, pool.m_pools.Count);
        pool.New<Marker>();
        Assert.Equal(4, pool.m_pools.Count);
    }

    [Fact]
    public void ALevelReusesTheShapesOfTheLevelBefore()
    {
        using var b = new BoardFixture();
        var first = b.Place(25, 10, ShapeType.Watch);
        var second = b.Place(25, 10, ShapeType.Watch);
        Assert.Equal(first, second);
        Assert.Equal(25, b.Core.m_multiShapePools[(int)ShapeType.Watch]!.m_pools.Count);
    }
}

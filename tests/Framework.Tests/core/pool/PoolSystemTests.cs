/*
 * Exercises PoolSystem, which lends out copies of a template and keeps one holder object per
 * template. RequireObject hands out a free copy, takes back one its user switched off, or makes a
 * new batch; ReturnObject switches the copy off and files it as free. A pool tracks its copies in
 * freeObjects and requiredObjects, while the static templateObjectMaps links a copy's instance id
 * to its template, and a copy without that link cannot be returned. The tests inspect these
 * collections directly, inside a TestGame that each of them opens first.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.pool;

/// <summary>
/// Counts lifecycle calls, which lets a test tell a copy being made (Awake) from one being switched
/// on (OnEnable).
/// </summary>
public sealed class WakeCounter : Component
{
    public int Awakes;
    public int Enables;
    protected override void Awake() => Awakes++;
    protected override void OnEnable() => Enables++;
}

public class PoolSystemTests
{
    /// <summary>
    /// Has to equal the position where the pool parks its holder and idle copies, because the tests
    /// compare it exactly.
    /// </summary>
    private static readonly Vector2 Far = new(-5000, -5000);

    private static SceneObject Template(string name = "Coin")
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<WakeCounter>();
        return template;
    }

    /// <summary>
    /// Suits templates that have a pool at that moment; where none is expected, as after
    /// ReleasePool, the tests call PoolSystem.Ins.PoolOf themselves and check for null.
    /// </summary>
    private static PoolSystem.Pool PoolOf(SceneObject template) => PoolSystem.Ins!.PoolOf(template)!;

    [Fact]
    public void TheFirstRequestMakesAHolderWithABatchOfFiveAndASixthRequestGrowsThePool()
    {
        using var t = TestGame.Create();
        var template = Template();

        var first = PoolSystem.RequireObject(template)!;
        var pool = PoolOf(template);
        Assert.IsNotType<PoolSystem.LayoutRectPool>(pool);
        var holder = pool.container!;
        Assert.Equal("Coins", holder.Name);
        Assert.Same(PoolSystem.Ins!.SceneObject, holder.Parent);
        Assert.Equal(Far, holder.Transform.Position);
        Assert.Equal(5, holder.ChildCount);
        // This includes the copy already handed out: it sits at the holder's position until its
        // user moves it.
        Assert.All(holder.Children, c => Assert.Equal(Far, c.Transform.Position));
        Assert.True(first.ActiveSelf);
        Assert.Same(holder.Children[0], first);
        Assert.Equal(4, pool.freeObjects.Count);
        Assert.All(pool.freeObjects, c => Assert.False(c.ActiveSelf));
        Assert.Same(template, PoolSystem.templateObjectMaps[first.InstanceId]);

        var copies = new List<SceneObject> { first };
        // The first four requests empty the free list and the fifth adds another batch of five,
        // which gives 10 children, 6 copies out and 4 free.
        for (var i = 0; i < 5; i++) copies.Add(PoolSystem.RequireObject(template)!);
        Assert.Equal(10, holder.ChildCount);
        Assert.Equal(6, pool.requiredObjects.Count);
        Assert.Equal(4, pool.freeObjects.Count);
        // Compared as sequences, so requiredObjects must keep the order in which copies were
        // handed out.
        Assert.Equal(copies, pool.requiredObjects);
        Assert.Equal(6, copies.Distinct().Count());
        // a copy wakes when it is made, and is switched on again when handed out
        Assert.Equal((1, 2), (first.GetComponent<WakeCounter>()!.Awakes, first.GetComponent<WakeCounter>()!.Enables));
    }

    [Fact]
    public void ABatchSizeIsHonouredAndTheComponentFormsHandOutTheComponentOfTheCopy()
    {
        using var t = TestGame.Create();
        var template = Template();
        // Passing a component of the template selects the pool of the object it sits on, and the
        // answer is the same component on the copy. The 3 replaces the default batch of five.
        var counter = PoolSystem.RequireObject(template.GetComponent<WakeCounter>()!, 3)!;
        Assert.NotSame(template, counter.SceneObject);
        Assert.Equal(3, PoolOf(template).container!.ChildCount);
        Assert.NotNull(PoolSystem.RequireObject<WakeCounter>(template));

        PoolSystem.ReturnObject(counter);
        Assert.Contains(counter.SceneObject, PoolOf(template).freeObjects);
    }

    [Fact]
    public void WhenAllCopiesAreOutACopyItsUserDeactivatedIsTakenBackInsteadOfANewBatch()
    {
        using var t = TestGame.Create();
        var template = Template();
        // Takes exactly one batch, so the free list is empty and the next request has to look
        // through the copies that are out.
        var copies = Enumerable.Range(0, 5).Select(_ => PoolSystem.RequireObject(template)!).ToList();
        var parent = t.Object("screen");
        copies[2].SetParent(parent);
        copies[2].SetActive(false);
        // active under an inactive parent still counts as in use
        copies[4].SetParent(parent);

        var again = PoolSystem.RequireObject(template);
        Assert.Same(copies[2], again);
        // Taking a copy back undoes what its user did to it: it is switched on, moved from the
        // screen to the holder and set to local position zero.
        Assert.True(again!.ActiveSelf);
        Assert.Same(PoolOf(template).container, again.Parent);
        Assert.Equal(Vector2.Zero, again.Transform.LocalPosition);
        Assert.Equal(4, PoolOf(template).container!.ChildCount); // copies[4] still sits under the screen
        Assert.Empty(PoolOf(template).freeObjects);

        // destroyed copies are forgotten when the pool next runs dry
        SceneObject.DestroyImmediate(copies[0]);
        // Nothing is free and copies[2] is active again, so this request searches the copies that
        // are out and drops the destroyed entry on the way.
        PoolSystem.RequireObject(template);
        Assert.DoesNotContain(copies[0], PoolOf(template).requiredObjects);
    }

    [Fact]
    public void ACopyReturnedTwiceIsFreeOnceAndTheSecondReturnIsWarnedAbout()
    {
        using var t = TestGame.Create();
        var template = Template();
        var copy = PoolSystem.RequireObject(template)!;
        // Moved away from the parking position, so that the check after the return proves the pool
        // moved it back.
        copy.Transform.Position = new Vector2(10, 20);

        PoolSystem.ReturnObject(copy);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(Far, copy.Transform.Position);
        Assert.False(t.Log.Warnings.Any());
        PoolSystem.ReturnObject(copy);

        // Four copies were free and the return made five; a second entry for the same copy would
        // make six and let two users receive one object.
        Assert.Single(PoolOf(template).freeObjects, copy);
        Assert.Equal(5, PoolOf(template).freeObjects.Count);
        var warning = Assert.Single(t.Log.Warnings);
        Assert.StartsWith("PoolSystem: ", warning);
        Assert.Contains(copy.Name, warning);

        // An object the pool did not make has no template on record, so it is warned about and
        // left out, without an exception.
        PoolSystem.ReturnObject(t.Object("stranger"));
        Assert.Equal(2, t.Log.Warnings.Count());
    }

    [Fact]
    public void ALayoutTemplateGetsTheLayoutPoolAndItsReturnedCopiesKeepTheirWorldPosition()
    {
        using var t = TestGame.Create();
        var rowTemplate = SceneObject.CreateTemplate("Row");
        // Giving the template a RectLayout transform is what makes the system choose
        // LayoutRectPool; the plain Coin template gets the ordinary pool.
        rowTemplate.UseTransform<RectLayout>().SizeDelta = new Vector2(200, 50);
        var screen = RectLayout.Create("screen");
        screen.Position = new Vector2(300, 400);

        var row = PoolSystem.RequireObject(rowTemplate)!;
        var pool = Assert.IsType<PoolSystem.LayoutRectPool>(PoolOf(rowTemplate));
        // The layout pool indexes the rects of the whole batch by instance id, including the four
        // copies still free.
        Assert.Equal(5, pool.rects.Count);
        Assert.Same(row.Transform, pool.rects[row.InstanceId]);
        row.SetParent(screen.SceneObject, worldPositionStays: false);
        ((RectLayout)row.Transform).AnchoredPosition = new Vector2(15, -40);
        // The screen stands at (300, 400) and the row is anchored at (15, -40) from it, so its
        // world position is (315, 360).
        var placed = row.Transform.Position;
        Assert.Equal(new Vector2(315, 360), placed);

        PoolSystem.ReturnObject(row);
        Assert.Same(pool.container, row.Parent);
        // Unlike a plain copy, which goes back to Far, a returned row changes its parent but stays
        // at (315, 360).
        Assert.Equal(placed, row.Transform.Position);
    }

    [Fact]
    public void KeysAndResourcePathsFindTemplatesAndAMissingOneLogsBothErrorsOnce()
    {
        using var t = TestGame.Create();
        var template = Template("Gem");
        PoolSystem.SetObject("fx/gem", template);
        Assert.Same(template, PoolSystem.templateObjectMaps[PoolSystem.RequireObject("fx/gem")!.InstanceId]);

        // No SetObject call follows: a string that is not a known key is tried as a resource path,
        // and the template found is kept in cachedObjects.
        Templates.Register("pool-test/Star", () => Template("Star"));
        var star = PoolSystem.RequireObject("pool-test/Star");
        Assert.Equal("Star(Clone)", star!.Name);
        Assert.Same(Templates.Get("pool-test/Star"), PoolSystem.cachedObjects["pool-test/Star"]);

        // One miss logs two errors, the first about the path lookup and the second asking for
        // SetObject.
        Assert.Null(PoolSystem.RequireObject("pool-test/none"));
        Assert.Equal(2, t.Log.Errors.Count());
        Assert.Contains(t.Log.Errors, e => e.StartsWith("PoolSystem: ") && e.Contains("'pool-test/none'"));
        Assert.Contains("Call SetObject first to make pool for key 'pool-test/none'", t.Log.Errors);
        // the miss is remembered: no second load, no further error
        Assert.Null(PoolSystem.RequireObjectFromPath("pool-test/none"));
        Assert.Equal(2, t.Log.Errors.Count());
        // The cast selects the overload that takes a template; null in gives null out.
        Assert.Null(PoolSystem.RequireObject((SceneObject?)null));
    }

    [Fact]
    public void ReleasingAPoolDestroysEveryCopyForgetsThemAndReusesTheEmptyHolder()
    {
        using var t = TestGame.Create();
        var template = Template();
        var outCopy = PoolSystem.RequireObject(template)!;
        var holder = PoolOf(template).container!;
        // Copied to a list because the release empties the holder's children, and the destroyed
        // copies are checked afterwards.
        var copies = holder.Children.ToList();

        PoolSystem.ReleasePool(template);
        Assert.All(copies, c => Assert.False(c.IsAlive));
        Assert.False(PoolSystem.templateObjectMaps.ContainsKey(outCopy.InstanceId));
        Assert.Null(PoolSystem.Ins!.PoolOf(template));
        Assert.True(holder.IsAlive);
        Assert.Equal(0, holder.ChildCount);

        PoolSystem.ReturnObject(outCopy); // gone from the map: warned about, nothing else
        Assert.Single(t.Log.Warnings);
        PoolSystem.RequireObject(template);
        // The pool was dropped but its holder was not, so the new pool for this template fills the
        // old holder instead of adding a second one.
        Assert.Same(holder, PoolOf(template).container);
        Assert.Equal(5, holder.ChildCount);
    }

    [Fact]
    public void CleanupDestroysFreeAndDeactivatedCopiesButKeepsThoseInUse()
    {
        using var t = TestGame.Create();
        var template = Template();
        var inUse = PoolSystem.RequireObject(template)!;
        var dropped = PoolSystem.RequireObject(template)!;
        // It is switched off but not returned, so it still counts among requiredObjects; cleanup
        // treats it as unused all the same.
        dropped.SetActive(false);

        PoolSystem.Cleanup();
        var pool = PoolOf(template);
        Assert.True(inUse.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.Empty(pool.freeObjects);
        Assert.Equal(new[] { inUse }, pool.requiredObjects);
        // Of the batch of five, three free copies and the dropped one are destroyed, which leaves
        // the copy in use.
        Assert.Equal(1, pool.container!.ChildCount);
        Assert.Same(template, PoolSystem.templateObjectMaps[inUse.InstanceId]);
        Assert.False(PoolSystem.templateObjectMaps.ContainsKey(dropped.InstanceId));
    }
}

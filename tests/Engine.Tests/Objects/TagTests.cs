/*
 * Checks tag lookup on a small tree of objects: inactive ones are skipped, matches come back in
 * scene order and the comparison is case-sensitive.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Objects;

public class TagTests
{
    [Fact]
    public void ObjectsAreFoundByTagActiveOnesOnlyInSceneOrder()
    {
        using var t = TestGame.Create();
        var board = t.Object("Board");
        var hidden = t.Object("Hidden shape", board);
        hidden.Tag = "Shape";
        // Made before the other two, so a lookup that counted inactive objects would return this
        // one first.
        hidden.SetActive(false);
        var first = t.Object("Shape A", board);
        first.Tag = "Shape";
        var canvas = t.Object("Canvas");
        canvas.Tag = "MainCanvas";
        // Under a second root, so the search has to cross from one tree to the next.
        var second = t.Object("Shape B", canvas);
        second.Tag = "Shape";

        Assert.Same(first, t.Game.FindWithTag("Shape"));
        Assert.Equal(new[] { first, second }, t.Game.FindAllWithTag("Shape"));
        Assert.Same(canvas, t.Game.FindWithTag("MainCanvas"));
        Assert.Null(t.Game.FindWithTag("Snake"));
        Assert.True(second.CompareTag("Shape"));
        Assert.False(second.CompareTag("shape"));
        Assert.Throws<ArgumentException>(() => t.Game.FindWithTag(""));
    }
}

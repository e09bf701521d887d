/*
 * Checks the ArrayExt helpers for picking, searching and filling, mostly at their edges: empty
 * arrays, ties, NaN keys and arrays where each element is excluded. The random tests either count
 * draws through RandomDraws or set the seed themselves, so their results are repeatable.
 */
using tevro.engine;

namespace tevro.tests.core.ext;

public sealed class ArrayExtTests
{
    [Fact]
    public void RandomOfOneOrNoElementNeverDraws()
    {
        // Starts as neither expected result, so the null checked below must come from the call.
        string? pick = "unset";
        // A lone element is returned even though it is also the excluded one.
        Assert.Equal(0, RandomDraws.Count(() => pick = ArrayExt.Random(new[] { "P" }, "P")));
        Assert.Equal("P", pick);
        Assert.Equal(0, RandomDraws.Count(() => pick = ArrayExt.Random(Array.Empty<string>())));
        Assert.Null(pick);
    }

    [Fact]
    public void RandomWhereEveryElementIsExcludedEndsWithTheDefault()
    {
        Assert.Null(ArrayExt.Random(new[] { "P", "P", "P" }, "P"));
        Assert.Equal(0, ArrayExt.Random(new[] { 4, 4 }, 4));
        Assert.Equal(0, ArrayExt.Random(new int[2]));
    }

    [Fact]
    public void RandomSkipsTheExcludedElement()
    {
        var seen = new HashSet<string?>();
        // A hundred fixed seeds are enough for both allowed elements to turn up, while "Q" must
        // never appear.
        for (var seed = 0; seed < 100; seed++)
        {
            GameRandom.Seed(seed);
            seen.Add(ArrayExt.Random(new[] { "P", "Q", "R" }, "Q"));
        }
        Assert.Equal(new HashSet<string?> { "P", "R" }, seen);
    }

    [Fact]
    public void MinByTakesTheEarliestSmallestAndNeverNaN()
    {
        // "b" and "c" tie at 1 and the earlier one wins.
        var keys = new[] { ("a", 3f), ("b", 1f), ("c", 1f), ("d", float.NaN) };
        Assert.Equal("b", ArrayExt.MinBy(keys, k => k.Item2).Item1);
        // A key has to be below float.MaxValue to be taken, so neither element qualifies and the
        // default tuple comes back with a null name.
        Assert.Null(ArrayExt.MinBy(new[] { ("a", float.NaN), ("b", float.MaxValue) }, k => k.Item2).Item1);
        Assert.Null(ArrayExt.MinBy(Array.Empty<string>(), s => s.Length));
    }

    [Fact]
    public void SearchesAndFill()
    {
        var array = new[] { "P", "Q", "P" };
        Assert.Equal(-1, ArrayExt.IndexOf(array, "X"));
        Assert.Equal(1, ArrayExt.IndexOf(array, "Q"));
        Assert.True(ArrayExt.Contains(array, "Q"));
        Assert.False(ArrayExt.Contains(array, "X"));
        Assert.Equal("Q", ArrayExt.Find(array, s => s != "P"));
        Assert.Null(ArrayExt.Find(array, s => s == "X"));
        Assert.Empty(ArrayExt.FindAll(array, s => s == "X"));
        Assert.Equal(["P", "P"], ArrayExt.FindAll(array, s => s == "P"));
        // Fill overwrites the elements of the array it is given, so the same variable is checked
        // afterwards.
        ArrayExt.Fill(array, "Z");
        Assert.Equal(["Z", "Z", "Z"], array);
    }
}

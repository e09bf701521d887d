/*
 * Fixes the behaviour of the ListExt helpers, from taking elements off either end through
 * neighbours, extremes, random picks and slices to dictionary conversions, searches and sorts.
 * Most calls name the class, because instance syntax can bind to a List or LINQ method of the same
 * name. Tests of randomness either seed GameRandom before the calls they judge or count draws
 * through RandomDraws.Count, so the number of draws is part of the contract. A helper that draws
 * once more or less changes every later result of a seeded run.
 */
using tevro.engine;

namespace tevro.tests.core.ext;

public sealed class ListExtTests
{
    /// <summary>
    /// The name tells apart items that share a key, which is how the tests see which of several
    /// ties was chosen.
    /// </summary>
    private sealed record Item(string Name, int Key);

    [Fact]
    public void PopAndShiftTakeFromEitherEnd()
    {
        var list = new List<string> { "P", "Q", "P" };
        // "P" stands at both ends, so removal by equality instead of by position would leave Q, P
        // and fail the next assert.
        Assert.Equal("P", ListExt.Pop(list));
        Assert.Equal(["P", "Q"], list);
        Assert.Equal("Q", ListExt.Pop(list));

        list = ["P", "Q", "P"];
        Assert.Equal("P", ListExt.Shift(list));
        Assert.Equal(["Q", "P"], list);

        // Unshift hands back the very list it changed, so calls can be chained.
        Assert.Same(list, ListExt.Unshift(list, "Z"));
        Assert.Equal("Z", ListExt.Shift(list));
        Assert.Equal("P", ListExt.RemoveLast(list));
    }

    /// <summary>
    /// Each taker is wrapped in a delegate so that one theory covers the three helpers that raise
    /// on an empty list; RemoveLast answers the default instead and has its own test.
    /// </summary>
    public static TheoryData<string, Func<List<string>, string?>> EmptyTakers => new()
    {
        { "Pop", l => ListExt.Pop(l) },
        { "Shift", l => ListExt.Shift(l) },
        { "PopRandom", l => ListExt.PopRandom(l) },
    };

    [Theory]
    [MemberData(nameof(EmptyTakers))]
    public void TakingFromAnEmptyListRaisesListIsEmpty(string name, Func<List<string>, string?> take)
    {
        var list = new List<string>();
        var ex = Assert.Throws<IndexOutOfRangeException>(() => take(list));
        Assert.Equal("List is empty!", ex.Message);
        Assert.Empty(list);
        // The name only labels the row in the test output; this assert gives the parameter a use.
        Assert.NotNull(name);
    }

    [Fact]
    public void RemoveLastOnAnEmptyListIsTheDefault()
    {
        Assert.Null(ListExt.RemoveLast(new List<string>()));
        Assert.Equal(0, ListExt.RemoveLast(new List<int>()));
    }

    /// <summary>
    /// An absent "X" answers the first element with or without looping, as if the step started just
    /// before the list. Stepping past "R" gives null unless looping is asked for.
    /// </summary>
    [Theory]
    [InlineData("R", false, null)]
    [InlineData("R", true, "P")]
    [InlineData("P", false, "Q")]
    [InlineData("X", false, "P")]
    [InlineData("X", true, "P")]
    public void NextStepsForwardAndWrapsOnlyWhenAsked(string from, bool loop, string? expected) =>
        Assert.Equal(expected, ListExt.Next(new List<string> { "P", "Q", "R" }, from, loop));

    [Theory]
    [InlineData("P", false, null)]
    [InlineData("P", true, "R")]
    [InlineData("R", false, "Q")]
    public void PrevStepsBackAndWrapsOnlyWhenAsked(string from, bool loop, string? expected) =>
        Assert.Equal(expected, ListExt.Prev(new List<string> { "P", "Q", "R" }, from, loop));

    [Fact]
    public void NeighboursOfEmptyListsAndAbsentElements()
    {
        var empty = new List<string>();
        // Without looping an empty list simply has no next element, but wrapping needs an element
        // to land on and raises.
        Assert.Null(ListExt.Next(empty, "P"));
        Assert.Throws<ArgumentOutOfRangeException>(() => ListExt.Next(empty, "P", loop: true));
        Assert.Throws<ArgumentOutOfRangeException>(() => ListExt.Prev(empty, "P"));
        // Prev raises for an absent element, whereas Next answers the first element for one.
        Assert.Throws<ArgumentOutOfRangeException>(() => ListExt.Prev(new List<string> { "P", "Q" }, "X"));
        // The overload with a selector raises on an empty list for either value of loop, unlike
        // the plain overload.
        Assert.Throws<ArgumentOutOfRangeException>(() => ListExt.Next(empty, "P", s => s));
        Assert.Throws<ArgumentOutOfRangeException>(() => ListExt.Next(empty, "P", s => s, loop: false));
    }

    /// <summary>
    /// Here the current element is given by its selected value. Without looping the last element
    /// answers itself, not the default as in the plain overload, and an unknown 9 leads to the
    /// first element in both modes.
    /// </summary>
    [Theory]
    [InlineData(3, true, 1)]
    [InlineData(3, false, 3)]
    [InlineData(1, false, 2)]
    [InlineData(9, true, 1)]
    [InlineData(9, false, 1)]
    public void NextBySelectedValueWrapsByDefaultAndOtherwiseStaysOnTheLast(int from, bool loop, int expected) =>
        Assert.Equal(expected, ListExt.Next(new List<int> { 1, 2, 3 }, from, x => x, loop));

    [Fact]
    public void ExtremesTakeTheEarliestOfTiesAndOnlyKeysPastTheBound()
    {
        var items = new List<Item> { new("a", 5), new("b", 9), new("c", 9) };
        // b and c tie at 9 and the earlier one wins, so a later key must be strictly greater to
        // replace the best so far.
        Assert.Equal("b", ListExt.MaxBy(items, i => i.Key)!.Name);
        Assert.Equal("a", ListExt.MinBy(items, i => i.Key)!.Name);
        Assert.Equal("b", ListExt.MaxBy(items, i => (long)i.Key)!.Name);
        Assert.Equal("b", ListExt.MaxBy(items, i => (double)i.Key)!.Name);
        Assert.Equal("a", ListExt.MinBy(items, i => (float)i.Key)!.Name);
        // The keys are 1 + 5 = 6, 10 and 10, all past the bound of 0, and b is again the first of
        // the tie.
        Assert.Equal("b", ListExt.Max(items, i => i.Name.Length + i.Key, 0)!.Name);
        Assert.Equal("c", ListExt.Max(items, i => i.Name, "")!.Name);
        Assert.Equal("a", ListExt.Min(items, i => i.Name, "z")!.Name);

        // The bound is exclusive: the largest key, 9, does not exceed 9, so nothing is taken.
        Assert.Null(ListExt.MaxBy(items, i => i.Key, maxValue: 9));
        // 5 fails the bound of 10, 12 is taken, 11 is smaller and the second 12 only ties, which
        // leaves b.
        Assert.Equal("b", ListExt.MaxBy(new List<Item> { new("a", 5), new("b", 12), new("c", 11), new("d", 12) }, i => i.Key, 10)!.Name);
        // Without an explicit bound a key of int.MaxValue cannot win a minimum, so a list holding
        // nothing else answers null.
        Assert.Null(ListExt.MinBy(new List<Item> { new("a", int.MaxValue), new("b", int.MaxValue) }, i => i.Key));
        Assert.Null(ListExt.MaxBy(new List<Item>(), i => i.Key));
        Assert.Null(ListExt.Min(items, i => i.Key, 5));
    }

    [Fact]
    public void NaNKeysAreNeverTaken()
    {
        var keys = new List<float> { float.NaN, 2f, float.NaN, 1f };
        // Comparisons with NaN are false, so such a key neither passes the bound nor displaces the
        // best so far. A list of nothing but NaN therefore ends with the default, 0.
        Assert.Equal(2f, ListExt.MaxBy(keys, k => k));
        Assert.Equal(1f, ListExt.MinBy(keys, k => k));
        Assert.Equal(0d, ListExt.MaxBy(new List<double> { double.NaN }, k => k));
    }

    [Fact]
    public void CallsInTheFrameworkReachTheseHelpersNotTheListsOrLinqs()
    {
        // Inside the tevro namespaces the helpers win over LINQ: LINQ's MaxBy would raise on an empty sequence
        // and take NaN as the smallest key.
        Assert.Equal(0, new List<int>().MaxBy(x => x));
        Assert.Equal(3f, new[] { float.NaN, 3f }.MinBy(x => x));
        Assert.Equal(3f, new List<float> { float.NaN, 3f }.MinBy(x => x));

        // The list's own RemoveAll returns a count and wins on instance syntax, so the framework calls the helper by name.
        var list = new List<int> { 1, 2, 3, 2 };
        // The helper returns the removed elements in list order, duplicates included.
        List<int> removed = ListExt.RemoveAll(list, x => x >= 2);
        Assert.Equal([2, 3, 2], removed);
        Assert.Equal([1], list);
        // Instance syntax reaches the list's own method here, and the 1 is its count of removed
        // elements.
        Assert.Equal(1, new List<int> { 1, 2 }.RemoveAll(x => x == 2));
    }

    [Fact]
    public void RandomWithExclusionsAnswersTheDefaultWithoutDrawingWhenNothingQualifies()
    {
        // Starts as a text that no call below can return, so a later null proves that the pick was
        // assigned.
        string? pick = "unset";
        // One qualifying element leaves nothing to choose, so it is returned without a draw and
        // the random sequence does not advance.
        Assert.Equal(0, RandomDraws.Count(() => pick = ListExt.Random(new List<string> { "P" }, "Q")));
        Assert.Equal("P", pick);
        Assert.Equal(0, RandomDraws.Count(() => pick = ListExt.Random(new List<string> { "P" }, "P")));
        Assert.Null(pick);
        Assert.Equal(0, RandomDraws.Count(() => pick = ListExt.Random(new List<string> { "P", "P" }, "P")));
        Assert.Null(pick);
        Assert.Equal(0, RandomDraws.Count(() => pick = ListExt.Random(new List<string> { "P", "P" }, new List<string> { "P" })));
        Assert.Null(pick);
        Assert.Equal(0, RandomDraws.Count(() => pick = ListExt.Random(new List<string>())));
        Assert.Null(pick);
    }

    [Fact]
    public void RandomNeverPicksAnExcludedElement()
    {
        var source = new HashSet<string> { "P", "Q", "R", "S" }; // a sequence without positions
        var seen = new HashSet<string?>();
        // With two allowed elements, 200 seeds make it practically certain that both turn up, so
        // the set comparison shows that P and R are reachable as well as that Q and S are not.
        for (var seed = 0; seed < 200; seed++)
        {
            GameRandom.Seed(seed);
            seen.Add(ListExt.Random(source, "Q", "S"));
            seen.Add(ListExt.Random(source.ToList(), new List<string> { "Q", "S" }));
        }
        Assert.Equal(new HashSet<string?> { "P", "R" }, seen);
        // A null exclusion array counts as no exclusions.
        Assert.Contains(ListExt.Random(source, (string[]?)null)!, source);
    }

    [Fact]
    public void SeveralRandomPicksAreDistinctAndLeaveTheInputAlone()
    {
        var source = new List<string> { "P", "Q", "R" };
        // Asking for five of three gives the whole list in its own order; the same holds when
        // exclusions leave just as many as were asked for.
        Assert.Equal(["P", "Q", "R"], ListExt.Random(source, 5, null));
        Assert.Equal(["P", "R"], ListExt.Random(source, 2, ["Q"]));
        Assert.Empty(ListExt.Random(source, 0, null));
        Assert.Empty(ListExt.Random(new List<string>(), 2, null));
        for (var seed = 0; seed < 50; seed++)
        {
            GameRandom.Seed(seed);
            var two = ListExt.Random(source, 2, null);
            // Distinct positions are picked: the source has no duplicates, so a repeated value
            // would mean that one position was used twice.
            Assert.Equal(2, two.Distinct().Count());
            Assert.Equal(["P", "Q", "R"], source);
        }
        // Two picks out of three cost one draw each.
        Assert.Equal(2, RandomDraws.Count(() => ListExt.Random(source, 2, null)));
    }

    [Fact]
    public void PopRandomAndShuffleDrawOnlyWhatTheyNeed()
    {
        // A lone element is popped without a draw; from two elements on, one draw selects the
        // position.
        Assert.Equal(0, RandomDraws.Count(() => Assert.Equal("P", ListExt.PopRandom(new List<string> { "P" }))));
        Assert.Equal(1, RandomDraws.Count(() => ListExt.PopRandom(new List<string> { "P", "Q" })));
        Assert.Equal(0, RandomDraws.Count(() => ListExt.Shuffle(new List<int>())));
        Assert.Equal(0, RandomDraws.Count(() => ListExt.Shuffle(new List<int> { 1 })));
        // Six elements take five draws, because the last position has nothing left to swap with.
        Assert.Equal(5, RandomDraws.Count(() => ListExt.Shuffle(new List<int> { 1, 2, 3, 4, 5, 6 })));
    }

    [Fact]
    public void ShuffleSwapsEachPositionWithOneDrawnFromItToTheEnd()
    {
        var expected = Enumerable.Range(0, 8).ToList();
        GameRandom.Seed(77);
        // Restates the shuffle the helper must perform: position i is swapped with j, drawn from i
        // up to but not including Count, and j may equal i. Both runs start from seed 77, so a
        // change in the order, number or bounds of the draws breaks the match.
        for (var i = 0; i < expected.Count - 1; i++)
        {
            var j = GameRandom.Range(i, expected.Count);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }
        var list = Enumerable.Range(0, 8).ToList();
        GameRandom.Seed(77);
        ListExt.Shuffle(list);
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// From position 2, three elements are R, S and, with looping, P again. An amount of 9 is cut
    /// to the four there are, and a start of 5 lies past the end and gives nothing even with
    /// looping.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true, "RSP")]
    [InlineData(2, 3, false, "RS")]
    [InlineData(0, 9, true, "PQRS")]
    [InlineData(5, 1, true, "")]
    [InlineData(1, 0, true, "")]
    public void SubListTakesUpToAnAmountAndWrapsAtMostOneTurn(int from, int amount, bool loop, string expected) =>
        Assert.Equal(expected, string.Concat(ListExt.SubList(new List<string> { "P", "Q", "R", "S" }, from, amount, loop)));

    [Fact]
    public void SubListFromAPositionIsTheRest()
    {
        Assert.Equal(["Q", "R", "P"], ListExt.SubList(new List<string> { "P", "Q", "R" }, 1, 5, true));
        Assert.Equal(["Q", "R"], ListExt.SubList(new List<string> { "P", "Q", "R" }, 1));
        Assert.Empty(ListExt.SubList(new List<string> { "P", "Q" }, 5));
        // A negative start raises, while a start past the end is just an empty slice.
        Assert.Throws<ArgumentOutOfRangeException>(() => ListExt.SubList(new List<string> { "P" }, -1));
    }

    [Fact]
    public void DictionaryConversionsKeepTheOrderOfFirstAppearance()
    {
        var items = new List<Item> { new("first", 1), new("second", 2), new("third", 1) };
        var map = ListExt.ToMap(items, i => i.Key);
        // The items have keys 1, 2, 1: "third" replaces "first" as the value, but key 1 keeps the
        // place it got first.
        Assert.Equal([1, 2], map.Keys);
        Assert.Equal("third", map[1].Name);
        Assert.Equal("third", ListExt.ToMap(items, i => i.Key, i => i.Name)[1]);

        var keys = new List<string> { "x", "y", "x" };
        var counts = ListExt.ToMapCount(keys, k => k);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 2, ["y"] = 1 }, counts);

        // Keys 1 and 1 are odd and go to "x", key 2 goes to "y"; inside a group the items keep
        // their source order.
        var byKey = ListExt.ToListMap(items, i => i.Key % 2 == 1 ? "x" : "y");
        Assert.Equal(["x", "y"], byKey.Keys);
        Assert.Equal(["first", "third"], byKey["x"].Select(i => i.Name));
        Assert.Equal(["second"], ListExt.ToListMap(items, i => i.Key, i => i.Name)[2]);
    }

    [Fact]
    public void DictionaryConversionsRefuseANullKey()
    {
        var items = new List<string?> { "a", null };
        // The null comes from the selector, on the second element; all three conversions raise
        // instead of skipping it.
        Assert.Throws<ArgumentNullException>(() => ListExt.ToMap(items, s => s!));
        Assert.Throws<ArgumentNullException>(() => ListExt.ToListMap(items, s => s!));
        Assert.Throws<ArgumentNullException>(() => ListExt.ToMapCount(items, s => s!));
    }

    [Fact]
    public void SearchesAndRemovalByPredicate()
    {
        var numbers = new List<int> { 0, 4, 5 };
        Assert.Equal(-1, ListExt.IndexOf(numbers, x => x > 10));
        Assert.Equal(1, ListExt.IndexOf(numbers, x => x > 0));
        // Zero is both the default and an element of this list, so only the unchanged contents
        // show that nothing was removed.
        Assert.Equal(0, ListExt.Remove(numbers, x => x > 10));
        Assert.Equal([0, 4, 5], numbers);
        // Both 4 and 5 match, and only the first match is taken out and returned.
        Assert.Equal(4, ListExt.Remove(numbers, x => x > 0));
        Assert.Equal([0, 5], numbers);
        Assert.True(ListExt.HaveAny(numbers, x => x == 5));
        Assert.Equal(0, ListExt.Find(numbers, x => x > 10));
        Assert.Equal(5, ListExt.Find(numbers, x => x > 0));
    }

    [Fact]
    public void FindAllStopsTheWalkAtTheMaximum()
    {
        var calls = 0;
        // The predicate accepts everything and counts its calls: once two elements are found, 3, 4
        // and 5 are not even tested.
        var found = ListExt.FindAll(new List<int> { 1, 2, 3, 4, 5 }, x => { calls++; return true; }, 2);
        Assert.Equal([1, 2], found);
        Assert.Equal(2, calls);
        Assert.Equal([2, 4], ListExt.FindAll(new List<int> { 1, 2, 3, 4 }, x => x % 2 == 0));
    }

    [Fact]
    public void RemoveAllTakesOutEqualElementsAndNothingWhenThePredicateFails()
    {
        var list = new List<string> { "a", "b", "a", "c" };
        // Given a list of values, the helper returns how many elements went; both "a" entries are
        // removed and the unmatched "z" is ignored.
        Assert.Equal(2, ListExt.RemoveAll(list, new List<string> { "a", "z" }));
        Assert.Equal(["b", "c"], list);

        list = ["a", "b", "c"];
        // The predicate has already accepted "a" when it throws on "c", yet "a" must remain: a
        // failed call leaves the list as it was.
        Assert.Throws<InvalidOperationException>(() =>
            ListExt.RemoveAll(list, s => s == "c" ? throw new InvalidOperationException() : s == "a"));
        Assert.Equal(["a", "b", "c"], list);
    }

    [Fact]
    public void ReplaceAndFill()
    {
        var list = new List<string> { "P", "Q" };
        // Index 2 is one past the end and -1 lies before the start; both are ignored without an
        // exception.
        ListExt.Replace(list, "Z", 2);
        ListExt.Replace(list, "Z", -1);
        Assert.Equal(["P", "Q"], list);
        ListExt.Replace(list, "Z", 1);
        Assert.Equal(["P", "Z"], list);

        var w = new object();
        var v = new object();
        var filled = new List<object> { w };
        // The amount is the final length, not a number to append: the old element is replaced and
        // the count is 3, not 4.
        ListExt.Fill(filled, 3, v);
        Assert.Equal(3, filled.Count);
        Assert.All(filled, o => Assert.Same(v, o));

        var made = new List<int>();
        var next = 0;
        // The creator runs once per slot, in order, which gives 1, 2, 3 instead of one value
        // repeated.
        ListExt.Fill(made, 3, () => ++next);
        Assert.Equal([1, 2, 3], made);
        ListExt.Fill(made, 0, 9);
        Assert.Empty(made);
    }

    [Fact]
    public void SortsOrderExtremeKeys()
    {
        // The difference between these extremes overflows an int, so a comparison by subtraction
        // would put them in the wrong order.
        var items = new List<Item> { new("max", int.MaxValue), new("min", int.MinValue), new("zero", 0) };
        ListExt.SortAsc(items, i => i.Key);
        Assert.Equal(["min", "zero", "max"], items.Select(i => i.Name));
        ListExt.SortDesc(items, i => i.Key);
        Assert.Equal(["max", "zero", "min"], items.Select(i => i.Name));
        // The cast comes before the minus because negating int.MinValue overflows as an int.
        // Negation mirrors the keys, so ascending order now starts with "max".
        ListExt.SortAsc(items, i => -(float)i.Key);
        Assert.Equal(["max", "zero", "min"], items.Select(i => i.Name));
        ListExt.SortDesc(items, i => -(float)i.Key);
        Assert.Equal(["min", "zero", "max"], items.Select(i => i.Name));
    }

    [Fact]
    public void ProjectionsAndWalksPassPositions()
    {
        var list = new List<string> { "a", "b" };
        // The second argument is the zero-based position, so "a" becomes "a0" and "b" becomes
        // "b1".
        Assert.Equal(["a0", "b1"], ListExt.Map(list, (s, i) => s + i));
        Assert.Equal(["A", "B"], ListExt.Map(list, s => s.ToUpperInvariant()));
        Assert.Equal([1, 1], ListExt.ToArray(list, s => s.Length));
        var walked = new List<string>();
        ListExt.ForEach(list, (s, i) => walked.Add(s + i));
        ListExt.ForEach(new Dictionary<string, int> { ["k"] = 1 }, e => walked.Add(e.Key));
        Assert.Equal(["a0", "b1", "k"], walked);
    }
}

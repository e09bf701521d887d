/*
 * Checks weighted random tables: how draws follow weights, how an entry of type SubRandom passes
 * the draw on to another table, and how tables that lead back to themselves are stopped. Each test
 * opens a TestGame, builds its tables as JSON with Entry and Load, and draws through DoRandom,
 * often many times with Draw. GameRandom and RandomDetail.CanDrawItem are static state: the
 * statistical tests seed the first before drawing, and the second must be restored after a change.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.items;

public class RandomTableTests
{
    /// <summary>
    /// With two dollar signs a single brace is literal JSON and a double brace marks an inserted
    /// value.
    /// </summary>
    private static string Entry(int contentId, int weight, string type = "Item") =>
        $$"""{ "contentId": {{contentId}}, "weight": {{weight}}, "type": "{{type}}" }""";

    /// <summary>
    /// Builds an asset that holds random tables and no items. Names are inserted without escaping,
    /// so a quote in one would break the JSON.
    /// </summary>
    private static ItemAsset Load(params (int id, string name, string[] entries)[] tables)
    {
        var json = "{ \"itemRandoms\": [" + string.Join(",", tables.Select(t =>
            $$"""{ "id": {{t.id}}, "name": "{{t.name}}", "randoms": [ {{string.Join(",", t.entries)}} ] }""")) + "] }";
        using var assets = new TempAssets();
        assets.Write(nameof(ItemAsset), json);
        ItemAsset.Reload();
        return ItemAsset.Ins!;
    }

    private static Dictionary<int, int> Draw(RandomDetail table, int times)
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < times; i++)
        {
            // A draw that yields nothing is counted under -1, so it shows up as an extra key and
            // cannot pass unnoticed.
            var id = table.DoRandom()?.contentId ?? -1;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        return counts;
    }

    [Fact]
    public void DrawsFollowTheWeightsAndNeverPickWeightZero()
    {
        using var t = TestGame.Create();
        var asset = Load((1, "Chest", new[] { Entry(10, 300), Entry(11, 0), Entry(12, 100) }));
        // Weights 300 and 100 give entry 10 three quarters of the 4000 draws, about 3000; the
        // checked range allows 150 either way. The seed makes the outcome repeatable.
        GameRandom.Seed(7);
        var counts = Draw(asset.FindRandomDetail(new ItemRandomId(1))!, 4000);
        Assert.False(counts.ContainsKey(11));
        Assert.InRange(counts[10], 2850, 3150);
        Assert.Equal(4000, counts[10] + counts[12]);

        // The same seed draws the same sequence.
        GameRandom.Seed(7);
        Assert.Equal(counts, Draw(asset.FindRandomDetail(1)!, 4000));
    }

    [Fact]
    public void ANestedTableIsDrawnAgainAndOnlyDrawableItemsCount()
    {
        using var t = TestGame.Create();
        var asset = Load(
            (1, "Outer", new[] { Entry(2, 100, "SubRandom"), Entry(10, 100) }),
            (2, "Inner", new[] { Entry(20, 100), Entry(21, 100) }));
        // Both outer entries weigh 100, so item 10 is expected in about 1500 of 3000 draws. The
        // rest go through table 2 and come out as 20 or 21; the table's own id 2 is not a result.
        GameRandom.Seed(3);
        var counts = Draw(asset.FindRandomDetail(1)!, 3000);
        Assert.Equal(new[] { 10, 20, 21 }, counts.Keys.Order());
        Assert.InRange(counts[10], 1350, 1650);

        var previous = RandomDetail.CanDrawItem;
        try
        {
            // Item 10 drops out of the outer table and item 20 out of the inner one. All 200 draws
            // must then end at 21, with no empty draw under -1.
            RandomDetail.CanDrawItem = id => id == 21;
            Assert.Equal(new[] { 21 }, Draw(asset.FindRandomDetail(1)!, 200).Keys);
            RandomDetail.CanDrawItem = _ => false;
            Assert.Null(asset.FindRandomDetail(2)!.DoRandom());
        }
        finally
        {
            RandomDetail.CanDrawItem = previous;
        }
    }

    [Fact]
    public void WhenEveryWeightIsZeroATableEntryStillDrawsFromItsTable()
    {
        using var t = TestGame.Create();
        // The entry is the sole one and weighs zero, yet it is still picked and followed into
        // table 2, so the result is item 20 and not the SubRandom entry.
        var asset = Load(
            (1, "Outer", new[] { Entry(2, 0, "SubRandom") }),
            (2, "Inner", new[] { Entry(20, 100) }));
        var drawn = asset.FindRandomDetail(1)!.DoRandom();
        Assert.Equal((20, RandomContentType.Item), (drawn!.contentId, drawn.type));
    }

    [Fact]
    public void TablesThatDrawFromThemselvesAreRejectedAtLoad()
    {
        using var t = TestGame.Create();
        var asset = Load(
            (1, "Self", new[] { Entry(1, 100, "SubRandom"), Entry(10, 100) }),
            (2, "Ping", new[] { Entry(3, 100, "SubRandom") }),
            (3, "Pong", new[] { Entry(4, 100, "SubRandom") }),
            (4, "Back", new[] { Entry(2, 100, "SubRandom") }),
            (5, "IntoLoop", new[] { Entry(2, 100, "SubRandom") }),
            (6, "Fine", new[] { Entry(7, 100, "SubRandom") }),
            (7, "Leaf", new[] { Entry(70, 100) }));
        // Tables 1 to 4 lie on a loop and are dropped. Table 5 leads into the loop 2 -> 3 -> 4
        // without being part of it, so it stays.
        Assert.Equal(new[] { 5, 6, 7 }, asset.itemRandoms.Select(r => r.id));
        Assert.Contains("ItemAsset: random table 1 (Self) draws from itself (1 -> 1); it is dropped", t.Log.Errors);
        Assert.Contains("ItemAsset: random table 3 (Pong) draws from itself (2 -> 3 -> 4 -> 2); it is dropped", t.Log.Errors);
        // One error for each of the four dropped tables. The count is taken before table 5 is
        // drawn, because that draw logs another.
        Assert.Equal(4, t.Log.Errors.Count());

        // A table that drew from a rejected one yields nothing, with an error instead of a crash.
        Assert.Null(asset.FindRandomDetail(5)!.DoRandom());
        Assert.Contains("ItemAsset: random table 2 named by table 5 (IntoLoop) does not exist", t.Log.Errors);
        Assert.Equal(70, asset.FindRandomDetail(6)!.DoRandom()!.contentId);
    }

    [Fact]
    public void ALoopMadeAfterLoadingStopsAtTheRepeat()
    {
        using var t = TestGame.Create();
        var asset = Load((1, "A", new[] { Entry(10, 100) }));
        var table = asset.FindRandomDetail(1)!;
        // Replacing the entries after loading bypasses the check made at load, so the draw itself
        // has to notice that table 1 comes up again.
        table.randoms = new List<RandomContentDetail> { new() { type = RandomContentType.SubRandom, contentId = 1 } };
        Assert.Null(table.DoRandom());
        Assert.Contains("ItemAsset: random table 1 (A) draws from itself; nothing is drawn", t.Log.Errors);
    }
}

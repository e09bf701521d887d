/*
 * Exercises BaseGroupAsset through a small asset of entries sorted into groups by groupId. Load
 * puts the shared JSON in a temporary folder, reloads EntryAsset and hands back its instance,
 * which the tests then query or edit. The JSON repeats an entry id and a group id and includes an
 * entry of an unlisted group, so the tests can fix which duplicate wins and what an orphan gives.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.definitions;

public class GroupAssetTests
{
    public class Entry : BaseData
    {
        public int groupId;
    }

    public class EntryGroup : BaseData;

    public class EntryAsset : BaseGroupAsset<EntryAsset, Entry, EntryGroup>
    {
        /// <summary>
        /// Counts Init calls, so a test can tell that one reload initialises the instance once.
        /// </summary>
        public int inits;
        public override int GetGroupId(Entry data) => data.groupId;
        public override void Init()
        {
            inits++;
            base.Init();
        }
    }

    // Group 1 is listed twice; entry 13 names no group; id 11 is used twice.
    private const string Json = """
        {
          "datas": [
            { "id": 10, "name": "a", "groupId": 1 },
            { "id": 11, "name": "b", "groupId": 2 },
            { "id": 12, "name": "c", "groupId": 1 },
            { "id": 13, "name": "orphan", "groupId": 9 },
            { "id": 11, "name": "b-again", "groupId": 2 }
          ],
          "groups": [ { "id": 1, "name": "one" }, { "id": 2, "name": "two" }, { "id": 1, "name": "one-again" } ]
        }
        """;

    private static EntryAsset Load()
    {
        using var assets = new TempAssets();
        assets.Write(nameof(EntryAsset), Json);
        EntryAsset.Reload();
        return EntryAsset.Ins!;
    }

    /// <summary>
    /// Whatever the shape of the text, the load must log an error naming the asset and leave Ins
    /// null, rather than throw or keep an instance loaded earlier.
    /// </summary>
    [Theory]
    [InlineData("""{"datas":[{"$type":null}]}""")]
    [InlineData("""{"datas":[null]}""")]
    [InlineData("""{"groups":[null]}""")]
    [InlineData("""{"datas":{"id":1}}""")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    public void ABrokenAssetOfAnyShapeIsAClearErrorAndNone(string json)
    {
        using var t = TestGame.Create();
        using var assets = new TempAssets();
        assets.Write(nameof(EntryAsset), json);
        EntryAsset.Reload();
        Assert.Null(EntryAsset.Ins);
        Assert.Contains(t.Log.Errors, e => e.StartsWith("Assets: 'GameAssets/EntryAsset' could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void LookupsByIdAndGroupFollowAuthoredOrder()
    {
        using var t = TestGame.Create();
        var asset = Load();
        Assert.Equal(1, asset.inits);
        // Duplicates resolve differently: for entries the last one listed under an id wins, for
        // groups the first, and FindByGroup returns both entries.
        Assert.Equal("b-again", asset.Find(11)!.name);
        Assert.Null(asset.Find(99));
        Assert.Equal(new[] { "a", "c" }, asset.FindByGroup(1).Select(e => e.name));
        Assert.Equal(new[] { "b", "b-again" }, asset.FindByGroup(2).Select(e => e.name));
        Assert.Equal("one", asset.FindGroup(1)!.name);
        Assert.Null(asset.FindGroup(9));

        // The orphan is found by id and listed, but in no group.
        Assert.Equal("orphan", asset.Find(13)!.name);
        Assert.Contains(asset.Datas, e => e.name == "orphan");
        Assert.Empty(asset.FindByGroup(9));
        // Asked again to show that the first miss does not change the answer.
        Assert.Empty(asset.FindByGroup(9));
    }

    [Fact]
    public void ReturnedListsAreCopies()
    {
        using var t = TestGame.Create();
        var asset = Load();
        // Clearing what was returned must not reach the asset's own lists, so the full counts of
        // 5, 3 and 2 remain.
        asset.Datas.Clear();
        asset.Groups.Clear();
        asset.FindByGroup(1).Clear();
        Assert.Equal(5, asset.Datas.Count);
        Assert.Equal(3, asset.Groups.Count);
        Assert.Equal(2, asset.FindByGroup(1).Count);
    }

    [Fact]
    public void AuthoringKeepsListsAndMapsTogether()
    {
        using var t = TestGame.Create();
        var asset = Load();
        var added = new Entry { id = 20, name = "new", groupId = 2 };
        asset.Add(added);
        Assert.Same(added, asset.Find(20));
        Assert.Equal("new", asset.FindByGroup(2)[^1].name);
        asset.Remove(added);
        Assert.Null(asset.Find(20));
        Assert.DoesNotContain(added, asset.FindByGroup(2));

        // Takes out entries 10 and 12 with the group, but just one of the two groups with id 1:
        // the first goes, and one-again is found next.
        asset.RemoveGroup(1);
        Assert.Null(asset.Find(10));
        Assert.Equal("one-again", asset.FindGroup(1)!.name);
        Assert.Empty(asset.FindByGroup(1));
        Assert.DoesNotContain(asset.Datas, e => e.groupId == 1);
    }
}

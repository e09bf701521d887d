/*
 * Covers the records that definitions are built from: how they get ids, how they are copied, and
 * how an owned object finds its definition. BaseData clones take a new id, while a plain Cloneable
 * keeps the one it had. The last test uses a private DataObject whose lookup reads a static list,
 * so it can make the definition appear between two reads and count the searches.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.definitions;

public class DefinitionRecordTests
{
    [Fact]
    public void ANamedRecordDrawsAnIdAndAnUnnamedOneHasZeroAndNoName()
    {
        using var t = TestGame.Create();
        var blank = new BaseData();
        Assert.Equal(0, blank.id);
        Assert.Equal("", blank.name);
        // Ids are drawn, so 200 samples check the range: zero up to one below int.MaxValue, both
        // ends included.
        for (var i = 0; i < 200; i++) Assert.InRange(new BaseData("x").id, 0, 2147483646);
        Assert.True(new BaseData("x"));
        Assert.False((BaseData?)null);
    }

    [Fact]
    public void CloneIsADeepCopyOfTheRuntimeTypeUnderANewId()
    {
        using var t = TestGame.Create();
        var source = new CurrencyDefinition("Gem") { type = CurrencyType.Soft, maxValue = 500, icon = "gem" };
        var copy = Assert.IsType<CurrencyDefinition>(source.Clone());
        Assert.NotEqual(source.id, copy.id);
        Assert.Equal(("Gem", CurrencyType.Soft, 500d, "gem"), (copy.name, copy.type, copy.maxValue, copy.icon));

        var item = new ItemDefinition("Card");
        item.stats.Add(new StatDefinition("Power") { initValue = 3 });
        var itemCopy = Assert.IsType<ItemDefinition>(item.Clone());
        Assert.NotSame(item.stats[0], itemCopy.stats[0]);
        Assert.Equal(new StatValue(3), itemCopy.stats[0].initValue); // a schema built in code keeps its lists
    }

    /// <summary>
    /// Derives from Cloneable directly, so its id is copied like an ordinary field.
    /// </summary>
    private sealed class Line : Cloneable
    {
        public int id = 5;
        public List<int> values = new() { 1, 2 };
    }

    [Fact]
    public void CloneableCopiesEverythingIdsIncluded()
    {
        var line = new Line();
        var copy = Assert.IsType<Line>(line.Clone());
        Assert.Equal(5, copy.id);
        Assert.NotSame(line.values, copy.values);
        Assert.Equal(line.values, copy.values);
    }

    private sealed class Owned : DataObject<CurrencyDefinition>
    {
        /// <summary>
        /// Static, so it is shared by all instances and has to be emptied when the test ends.
        /// </summary>
        public static readonly List<CurrencyDefinition> Known = new();
        public Owned(CurrencyDefinition d) : base(d) { }
        public int Lookups;
        public override CurrencyDefinition? GetDetail()
        {
            Lookups++;
            return Known.Find(c => c.id == DetailId);
        }
    }

    [Fact]
    public void DetailIsAskedAgainUntilFoundThenKept()
    {
        using var t = TestGame.Create();
        var gem = new CurrencyDefinition("Gem");
        var owned = new Owned(gem);
        Assert.InRange(owned.Id, 0, 2147483646);
        Assert.Equal(gem.id, owned.DetailId);
        Assert.Null(owned.Detail);
        Assert.Null(owned.Detail);
        // ToString reads the detail too, which makes this the third miss.
        Assert.Equal("", owned.ToString());
        Owned.Known.Add(gem);
        Assert.Same(gem, owned.Detail);
        Assert.Same(gem, owned.Detail);
        Assert.Equal(4, owned.Lookups); // three misses, one hit, then the cache
        Assert.Equal("Gem", owned.ToString());
        Owned.Known.Clear();
    }
}

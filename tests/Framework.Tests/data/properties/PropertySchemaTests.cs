/*
 * Pins down how property definitions behave: the defaults of new ones, the flat view over a
 * schema's separate lists, fresh and fixed ids, lookups, and what reaches the JSON. The schema
 * test reads text through Assets.ConfigSettings, edits entries through the view and then inspects
 * the lists, so both must share the same state. The lookup test writes a temporary asset and
 * reloads it before asking for stats.
 */
using Newtonsoft.Json;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.properties;

public class PropertySchemaTests
{
    /// <summary>
    /// Enums stand first in the text, so the view's order of stats, attributes, enums cannot come
    /// from the JSON. Members left out take their defaults: Power names no type and reads as Int.
    /// </summary>
    private const string Schema = """
        {
          "id": 1, "name": "Car",
          "enums": [ { "id": 40, "name": "Colour", "definitionId": 4 } ],
          "stats": [ { "id": 10, "name": "Power", "deletable": false }, { "id": 11, "name": "Speed", "type": "Float", "sync": false } ],
          "attributes": [ { "id": 20, "name": "UserId", "type": "String" } ]
        }
        """;

    [Fact]
    public void NewDefinitionsCarryTheirDefaults()
    {
        var stat = new StatDefinition("Power");
        Assert.Equal((StatValueType.Int, new StatValue(0), false, true, true, false, 80),
            (stat.type, stat.initValue, stat.safe, stat.deletable, stat.sync, stat.savable, stat.colWidth));
        // The kind given to the constructor must reach initValue too, because an attribute value
        // refuses to be written as another kind.
        var attribute = new AttributeDefinition("Portrait", AttributeType.Sprite);
        Assert.Equal((AttributeType.Sprite, true, true), (attribute.initValue.type, attribute.deletable, attribute.sync));
        var item = new ItemDefinition("Card");
        Assert.Equal((0, -1, StorageType.Single, (string?)null), (item.init, item.capacity, item.storageType, item.uiTemplate));
        var entry = new RandomContentDetail();
        Assert.Equal((-1, -1, RandomContentType.Item, 100), (entry.itemDefinitionId, entry.contentId, entry.type, entry.weight));
        Assert.Equal(-1, new ReferenceDetail().referenceId);
    }

    [Fact]
    public void TheFlatViewListsEveryKindInOrderAndWritesBackTheSameLists()
    {
        var schema = JsonConvert.DeserializeObject<BaseObjectDefinition>(Schema, Assets.ConfigSettings)!;
        var view = schema.propertyDefinitions;
        Assert.Equal(new[] { PropertyType.Stat, PropertyType.Stat, PropertyType.Attribute, PropertyType.Enum }, view.Select(p => p.type));
        Assert.Equal(new[] { 10, 11, 20, 40 }, view.Select(p => p.Id));
        Assert.Equal(new[] { "Int", "Float", "String", "Enum" }, view.Select(p => p.ValueType));
        Assert.False(view[0].deletable);
        Assert.False(view[1].Sync);
        Assert.False(view[2].drawSync); // the user id never syncs
        Assert.Equal("", view[3].DisplayName);

        // Edits through the view land in the schema's own lists: Sync changes stats[1], and the
        // new Name is what FindStat and the written text use below.
        view[1].Sync = true;
        Assert.True(schema.stats[1].sync);
        view[3].DisplayName = "ignored";
        view[0].Name = "Force";

        var written = JsonConvert.SerializeObject(schema, Assets.ConfigSettings);
        var back = JsonConvert.DeserializeObject<BaseObjectDefinition>(written, Assets.ConfigSettings)!;
        // Comparing whole lists also catches doubles, which would appear if the view were stored
        // and read back beside the lists.
        Assert.Equal(new[] { "Force", "Speed" }, back.stats.Select(s => s.name));
        Assert.Equal(new[] { 20 }, back.attributes.Select(a => a.id));
        Assert.Equal(new[] { 40 }, back.enums.Select(e => e.id));
        Assert.Same(schema.stats[0], schema.FindStat(10));
        Assert.Same(schema.stats[0], schema.FindStat("Force"));
        // Names match by exact case, so UserId is not found as userid.
        Assert.Null(schema.FindAttribute("userid"));
    }

    [Fact]
    public void ABlankPropertyHasFreshIdsInEverySlot()
    {
        using var t = TestGame.Create();
        var p = new PropertyDefinition();
        // All five slots are filled from the start, whichever type is selected, and no two may
        // share an id.
        var ids = new[] { p.statDefinition.id, p.attributeDefinition.id, p.referenceDefinition.id, p.assetReferenceDefinition.id, p.enumPropertyDefinition.id };
        Assert.Equal(PropertyType.Stat, p.type);
        Assert.Equal(5, ids.Distinct().Count());
        // The reference is named Owner, yet its label is Item Id: the label has a default of its
        // own and does not fall back to the name.
        Assert.Equal("Item Id", new PropertyDefinition(new ReferenceDefinition("Owner")).DisplayName);
    }

    [Fact]
    public void TheUserSchemaIsSeededOnceWithFixedIds()
    {
        var user = new UserPropertyDefinition("User");
        Assert.True(user.Init());
        // Unlike the ids of a blank property these are constants, so schemas seeded separately
        // agree on them.
        Assert.Equal(new[] { ("Vip", 1199550125) }, user.stats.Select(s => (s.name, s.id)));
        Assert.True(user.stats[0].safe);
        Assert.False(user.stats[0].deletable);
        Assert.Equal(
            new[] { ("UserId", 1528579911, false), ("Name", 1427204110, true), ("Language", 935011623, true) },
            user.attributes.Select(a => (a.name, a.id, a.sync)));
        Assert.Equal("English", user.attributes[2].initValue.ToText());
        Assert.Equal(4, user.propertyDefinitions.Count);
        // The second call finds the seeds in place, adds nothing and reports that with false.
        Assert.False(user.Init());
        Assert.Single(user.stats);
    }

    [Fact]
    public void AStatLookupRemembersAMiss()
    {
        using var t = TestGame.Create();
        using var assets = new TempAssets();
        assets.Write(nameof(UserPropertyAsset), """{ "properties": { "stats": [ { "id": 3, "name": "Gems" } ] } }""");
        UserPropertyAsset.Reload();
        var asset = UserPropertyAsset.Ins!;
        Assert.Equal("Gems", asset.FindStat(3)!.name);
        Assert.Null(asset.FindStat(4));
        // Id 4 was asked for before this stat joined the list, and that miss is kept. A stat added
        // directly to the list has to be there before its id is first looked up.
        asset.properties.stats.Add(new StatDefinition { id = 4, name = "Late" });
        Assert.Null(asset.FindStat(4));
    }

    [Fact]
    public void AMaskedStatTakesOnlyInts()
    {
        Assert.Equal(42, new SafeStatData(42).value.Value);
        // A float is refused outright instead of being cut down to 1.
        Assert.Throws<InvalidCastException>(() => new SafeStatData(1.5f));
        // Only the value reaches the save file; the rest comes from the schema.
        var json = JsonConvert.SerializeObject(new StatData(2.5f) { id = 9, name = "Speed", sync = true }, Assets.ConfigSettings);
        // 1075838976 is 0x40200000, the bit pattern of 2.5f, and m_Type 1 marks a Float.
        Assert.Equal("""{"value":{"m_Type":1,"m_IntValue":1075838976}}""", json);
    }
}

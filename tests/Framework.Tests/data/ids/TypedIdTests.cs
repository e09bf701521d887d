/*
 * Tests the typed id wrappers as a family. Reflection collects them by namespace, name ending and
 * an implicit conversion from int, and a theory runs the shared contract on each: conversion both
 * ways, decimal text, -1 for none and a JSON round trip. The other tests cover the expected list
 * of names, ids paired with a parent id, and IAPPackageId, which is a reference type. A new id
 * type in the same assembly that fits the pattern joins the theory without a change here.
 */
using System.Reflection;
using Newtonsoft.Json;
using tevro.engine;

namespace tevro.tests.data.ids;

public class TypedIdTests
{
    /// <summary>
    /// The conversion must also return the type itself; sorting by name keeps the order of the test
    /// cases stable.
    /// </summary>
    private static readonly Type[] IdTypes = typeof(CurrencyId).Assembly.GetTypes()
        .Where(t => t.Namespace == "tevro" && t.Name.EndsWith("Id", StringComparison.Ordinal)
                    && t.GetMethod("op_Implicit", new[] { typeof(int) }) is { } m && m.ReturnType == t)
        .OrderBy(t => t.Name)
        .ToArray();

    public static TheoryData<Type> All() => new(IdTypes);

    [Fact]
    public void EveryIdOfTheSchemaExists()
    {
        var names = new[]
        {
            "CurrencyId", "ItemDefinitionId", "ItemId", "ItemRandomId", "QuestGroupId", "QuestId", "ActionId",
            "AchievementGroupId", "AchievementId", "ShopId", "ChestId", "IAPPackageId", "IAPGroupId", "LocationId",
            "NavigationId", "NavigationPathId", "UserStatId", "UserAttributeId", "SpinId", "SpinItemId", "TutorialId",
            "TutorialStepId", "FeatureId",
        };
        // The second set must lie within the first, so extra id types are allowed, but one that is
        // missing or no longer fits the reflection filter fails.
        Assert.Subset(IdTypes.Select(t => t.Name).ToHashSet(), names.ToHashSet());
    }

    [Theory]
    [MemberData(nameof(All))]
    public void BuiltFromAnIntItConvertsBackPrintsDecimalAndLeavesTheParentNone(Type type)
    {
        var fromInt = type.GetMethod("op_Implicit", new[] { typeof(int) })!;
        // Conversions in and out share the name op_Implicit, so the one to int is picked by its
        // return type.
        var toInt = type.GetMethods().Single(m => m.Name == "op_Implicit" && m.ReturnType == typeof(int));
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);

        var id = fromInt.Invoke(null, new object[] { 1234567 })!;
        Assert.Equal(1234567, toInt.Invoke(null, new[] { id }));
        Assert.Equal("1234567", id.ToString());
        Assert.Equal("-1", fromInt.Invoke(null, new object[] { -1 })!.ToString());
        // A pair's parent (its first field) is not given by one int.
        if (fields.Length == 2) Assert.Equal(-1, fields[0].GetValue(id));
        // Made without arguments, every field is none.
        Assert.All(fields, f => Assert.Equal(-1, f.GetValue(Activator.CreateInstance(type))));
        // Equal by fields; survives the asset JSON form.
        var back = JsonConvert.DeserializeObject(JsonConvert.SerializeObject(id, Assets.ConfigSettings), type, Assets.ConfigSettings);
        Assert.Equal(id, back);
    }

    [Fact]
    public void PairsCompareEveryField()
    {
        // One int fills just the id and the parent stays -1, so this equals QuestId(-1, 7) and
        // differs from QuestId(1, 7).
        var q = (QuestId)7;
        Assert.Equal(-1, q.groupId);
        Assert.Equal(7, (int)q);
        Assert.Equal("7", q.ToString());
        Assert.Equal("3", new QuestGroupId(3).ToString());
        Assert.NotEqual(new QuestId(1, 7), q);
        Assert.Equal(new QuestId(-1, 7), q);
        Assert.Equal(5, (int)new TutorialStepId(2, 5));
    }

    /// <summary>
    /// Holds one id as a plain field and others inside a list, to cover both ways of reading them.
    /// </summary>
    public class Holder
    {
        public ItemId item;
        public List<QuestId> quests = new();
    }

    [Fact]
    public void AnIdReadWithoutItsParentKeepsTheParentNone()
    {
        var h = JsonConvert.DeserializeObject<Holder>("""{ "item": { "id": 5 }, "quests": [ { "id": 6 } ] }""", Assets.ConfigSettings)!;
        Assert.Equal(new ItemId(-1, 5), h.item);
        Assert.Equal(new QuestId(-1, 6), h.quests[0]);
    }

    [Fact]
    public void StorePackIdIsAReferenceThatMayBeAbsent()
    {
        // IAPPackageId is a class, so null is possible and converts to -1 instead of throwing. Two
        // conversions of 9 give separate objects, which is why equality has to go by value.
        IAPPackageId? missing = null;
        Assert.Equal(-1, (int)missing);
        IAPPackageId a = 9;
        Assert.NotSame(a, (IAPPackageId)9);
        Assert.Equal(a, (IAPPackageId)9);
        Assert.Equal(-1, a.groupId);
    }
}

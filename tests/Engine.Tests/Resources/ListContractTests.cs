/*
 * Compares the array contracts that FieldContractResolver builds with those of Json.NET's
 * DefaultContractResolver, then reads and writes a small object graph through
 * Assets.ConfigSettings. The first test checks contract properties for four list and array types;
 * the second checks the values read and the exact text written. Leaf and Holder serve only as the
 * data of that round trip.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using tevro.engine;

namespace tevro.tests.Resources;

/// <summary>The contracts of the runtime's lists and arrays, made without the library's attribute searches, are the library's own.</summary>
public class ListContractTests
{
    private sealed class Leaf { public int value = 1; }
    private sealed class Holder
    {
        public List<Leaf> leaves = new();
        public Leaf[] array = [];
        public List<int[]> nested = new();
    }

    [Theory]
    [InlineData(typeof(List<Leaf>))]
    [InlineData(typeof(Leaf[]))]
    [InlineData(typeof(List<int>))]
    [InlineData(typeof(List<List<string>>))]
    public void AListOrArrayContractIsTheLibrarysOwn(Type type)
    {
        var ours = (JsonArrayContract)new FieldContractResolver().ResolveContract(type);
        var library = (JsonArrayContract)new DefaultContractResolver().ResolveContract(type);
        // Two separately built contracts are different objects, so their properties are compared
        // as tuples. Creators are reduced to whether they are null and callback lists to their
        // counts.
        Assert.Equal(
            (library.CreatedType, library.CollectionItemType, library.IsReference, library.Converter, library.InternalConverter,
                library.DefaultCreator is null, library.DefaultCreatorNonPublic, library.OverrideCreator is null, library.HasParameterizedCreator,
                library.OnDeserializedCallbacks.Count, library.OnDeserializingCallbacks.Count, library.OnSerializingCallbacks.Count, library.OnErrorCallbacks.Count),
            (ours.CreatedType, ours.CollectionItemType, ours.IsReference, ours.Converter, ours.InternalConverter,
                ours.DefaultCreator is null, ours.DefaultCreatorNonPublic, ours.OverrideCreator is null, ours.HasParameterizedCreator,
                ours.OnDeserializedCallbacks.Count, ours.OnDeserializingCallbacks.Count, ours.OnSerializingCallbacks.Count, ours.OnErrorCallbacks.Count));
    }

    [Fact]
    public void ListsAndArraysReadAndWriteAsBefore()
    {
        var json = """{"leaves":[{"value":2},{"value":3}],"array":[{"value":4}],"nested":[[1,2],[]]}""";
        var read = JsonConvert.DeserializeObject<Holder>(json, Assets.ConfigSettings)!;
        Assert.Equal([2, 3], read.leaves.Select(l => l.value));
        Assert.Equal(4, Assert.Single(read.array).value);
        Assert.Equal([[1, 2], []], read.nested);
        // The text has to match character for character, so this also holds the member order
        // leaves, array, nested, and the empty inner array written as [] instead of being dropped.
        Assert.Equal(json, JsonConvert.SerializeObject(read, Assets.ConfigSettings));
    }
}

/*
 * Pins down how the DictionaryExt helpers treat null values, null keys, absent creators and
 * colliding keys. Each test builds its own small dictionaries, calls a helper by its class name
 * and then inspects the dictionary as well as the result, because what was stored matters as much
 * as what was returned. No state is shared between the tests.
 */
namespace tevro.tests.core.ext;

public sealed class DictionaryExtTests
{
    [Fact]
    public void ACreatedNullIsStoredAndCountsAsPresent()
    {
        var map = new Dictionary<int, string?>();
        var calls = 0;
        // Presence is decided by the key and not by the value: the second call finds key 3,
        // answers the stored null and skips its creator, so calls stays at 1.
        Assert.Null(DictionaryExt.GetOrCreate(map, 3, () => { calls++; return (string?)null; }));
        Assert.True(map.ContainsKey(3));
        Assert.Null(DictionaryExt.GetOrCreate(map, 3, () => { calls++; return "late"; }));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ANullKeyAnswersTheDefaultAndAddsNothing()
    {
        var map = new Dictionary<string, List<int>>();
        var called = false;
        Assert.Null(DictionaryExt.GetOrCreate(map, null!, k => { called = true; return new List<int>(); }));
        Assert.Null(DictionaryExt.GetOrCreate(map, null!));
        Assert.Empty(map);
        Assert.False(called);

        var byInt = new Dictionary<int, string>();
        // Zero is the default of int and still an ordinary key; only null is turned away.
        Assert.Equal("0", DictionaryExt.GetOrCreate(byInt, 0, k => k.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("0", byInt[0]);
    }

    [Fact]
    public void WithoutACreatorTheParameterlessConstructorMakesTheValue()
    {
        var lists = new Dictionary<string, List<int>>();
        var made = DictionaryExt.GetOrCreate(lists, "a");
        Assert.Same(made, lists["a"]);
        var counts = new Dictionary<string, int>();
        Assert.Equal(0, DictionaryExt.GetOrCreate(counts, "a"));
        Assert.True(counts.ContainsKey("a"));

        var texts = new Dictionary<int, string>();
        // string has no parameterless constructor, so creation throws before anything is stored. A
        // creator that throws likewise leaves no entry behind.
        Assert.Throws<MissingMethodException>(() => DictionaryExt.GetOrCreate(texts, 1));
        Assert.Throws<InvalidOperationException>(() => DictionaryExt.GetOrCreate(texts, 2, () => throw new InvalidOperationException()));
        Assert.Empty(texts);
    }

    [Fact]
    public void ConversionsWalkInOrderAndTheLastEntryWinsAKey()
    {
        var map = new Dictionary<int, string> { [1] = "a", [2] = "b", [3] = "c" };
        var converted = DictionaryExt.Convert(map, k => k == 3 ? 9 : 7, v => v.ToUpperInvariant());
        // Keys 1 and 2 both become 7, so "A" is overwritten by "B" while 7 keeps its place ahead
        // of 9.
        Assert.Equal([7, 9], converted.Keys);
        Assert.Equal("B", converted[7]);
        Assert.Throws<ArgumentNullException>(() => DictionaryExt.Convert(map, k => (string)null!, v => v));

        Assert.Equal([1, 3], DictionaryExt.Filter(map, k => k != 2).Keys);
        Assert.Equal(["a!", "b!", "c!"], DictionaryExt.ConvertValue(map, v => v + "!").Values);
    }
}

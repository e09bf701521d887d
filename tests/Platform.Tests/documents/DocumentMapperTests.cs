using tevro.platform;

namespace tevro.tests.documents;

public sealed class DocumentMapperTests
{
    [DocumentData]
    public sealed class Sample
    {
        [DocumentProperty] public int Count { get; set; } = 7;
        [DocumentProperty("when")] public DateTime When { get; set; }
        [DocumentProperty] public List<long>? Values { get; set; }
        [DocumentProperty] public Dictionary<string, Sample>? Children { get; set; }
        public string NotStored { get; set; } = "kept";
    }

    [Fact]
    public void AMappedClassGoesThroughJsonAndBackWithLocalTimesAsInstants()
    {
        var local = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local);
        var sample = new Sample { Count = 3, When = local, Values = [1, long.MaxValue], Children = new() { ["2"] = new() { Count = 2 } }, NotStored = "x" };

        var fields = DocumentMapper.ToDocumentFields(sample);
        Assert.Equal(new[] { "Count", "when", "Values", "Children" }, fields.Keys);
        Assert.Equal(local.ToUniversalTime(), fields["when"]);
        Assert.Equal(DateTimeKind.Utc, ((DateTime)fields["when"]!).Kind);

        var back = DocumentMapper.FromDocument<Sample>(DocumentJson.Decode(DocumentJson.Encode(fields)))!;
        Assert.Equal((3, local, DateTimeKind.Local, "kept"), (back.Count, back.When, back.When.Kind, back.NotStored));
        Assert.Equal([1, long.MaxValue], back.Values!);
        Assert.Equal(2, back.Children!["2"].Count);
        Assert.Equal(7, DocumentMapper.FromDocument<Sample>(new Dictionary<string, object?>())!.Count);
    }

    [Fact]
    public void WholeNumbersStayWholeAndFloatsStayFloatsInTheText()
    {
        var json = DocumentJson.Encode(new Dictionary<string, object?> { ["i"] = 2L, ["f"] = 2.0, ["g"] = 0.1, ["t"] = "é\"" });

        Assert.Equal("""{"i":2,"f":2.0,"g":0.1,"t":"é\""}""", json);
        var back = DocumentJson.Decode(json);
        Assert.IsType<long>(back["i"]);
        Assert.IsType<double>(back["f"]);
    }

    public static TheoryData<object, string> Unstorable => new()
    {
        { new Dictionary<string, object?> { ["x"] = double.PositiveInfinity }, "x: Infinity is not a finite number" },
        { new Dictionary<string, object?> { ["m"] = new Dictionary<int, int> { [1] = 1 } }, "m: map keys must be text, found Int32" },
        { new Dictionary<string, object?> { ["o"] = new Uri("http://a") }, "o: Uri cannot be stored in a document" },
        { new Dictionary<string, object?> { ["u"] = ulong.MaxValue }, "u: 18446744073709551615 does not fit a stored integer" },
    };

    [Theory]
    [MemberData(nameof(Unstorable))]
    public void WhatADocumentCannotHoldIsRefused(object value, string message)
    {
        var ex = Assert.Throws<DocumentMappingException>(() => DocumentMapper.ToDocument(value));
        Assert.Equal(message, ex.Message);
    }

    [Theory]
    [InlineData("""{"Count":2.0}""", null)]
    [InlineData("""{"Count":2.5}""", "Count: expected an int, found 2.5")]
    [InlineData("""{"Count":null}""", "Count: expected Int32, found null")]
    [InlineData("""{"Count":2147483648}""", "Count: expected an int, found 2147483648")]
    [InlineData("""{"Values":[1,100000000000000000000]}""", "Values.1: expected a long, found 1E+20")]
    [InlineData("""{"when":{"$timestamp":"yesterday"}}""", "the stored timestamp 'yesterday' is not readable")]
    [InlineData("""{"Children":[]}""", "Children: expected a map, found a list")]
    [InlineData("""[1]""", "the stored document is not a JSON object")]
    [InlineData("""{"Count":1""", "the stored document ends early")]
    public void StoredValuesAreCheckedBeforeTheyAreTaken(string json, string? message)
    {
        var error = Record.Exception(() => DocumentMapper.FromDocument<Sample>(DocumentJson.Decode(json)));

        if (message is null) Assert.Null(error);
        else Assert.Equal(message, error?.Message);
    }
}

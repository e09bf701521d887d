using Newtonsoft.Json;
using tevro.engine;

namespace tevro.tests.data.save;

public enum Mood { Calm, Eager }

public class Entry
{
    public int n;
    public string? label;
}

public class SpecialEntry : Entry
{
    public bool extra;
}

public abstract class FormsBase : BaseUserData
{
    public int baseField = 1;
}

/// <summary>One field of every form the save files know, plus members that must stay out.</summary>
public sealed class FormsRecord : FormsBase
{
    public bool Flag { get; set; } = true;
    public int Computed => 4;
    public int GetOnly { get; } = 4;
    public string text = "";
    public double whole = 3;
    public float single = 0.25f;
    public long big = 5_000_000_000;
    public byte small = 7;
    public Mood mood = Mood.Eager;
    public DateTime when = new(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc);
    public Dictionary<int, int> counts = new() { [5] = 7 };
    public Dictionary<int, int> empty = new();
    public List<int> played = new() { 1, 2 };
    public byte[] raw = { 0, 255 };
    public StatValue stat = 1.5f;
    public Entry entry = new() { n = 2 };
    public Entry? derived = new SpecialEntry { n = 3, extra = true };
    [Saved] private int hidden = 9;
    [NonSerialized] public int notSaved = 1;
    [JsonIgnore] public int ignored = 1;
    public Action? callback;

    public int Hidden { get => hidden; set => hidden = value; }
}

public sealed class ValueRecord : BaseUserData
{
    public double d;
    public float f;
    public string? s;
    public DateTime t;
}

/// <summary>Collections the constructor makes, some with entries of their own.</summary>
public sealed class FilledRecord : BaseUserData
{
    public readonly Dictionary<int, Entry> entries = new() { [1] = new Entry { n = 10 } };
    public readonly List<int> list = new() { 7, 8, 9 };
    public int kept = 42;
    public Mood mood = Mood.Calm;
    public Entry? other;
    public Entry? again;
}

public class RecordJsonTests
{
    private const string Ns = "tevro.tests.data.save.";

    [Fact]
    public void RecordIsOneCompactObjectOfItsSavedMembersWithTypeLast()
    {
        var json = RecordJson.Serialize(new FormsRecord { text = "hi" });
        Assert.Equal(
            "{\"Flag\":true,\"text\":\"hi\",\"whole\":3.0,\"single\":0.25,\"big\":5000000000,\"small\":7,\"mood\":\"Eager\"," +
            "\"when\":\"2024-05-01T00:00:00.0000000Z\",\"counts\":[{\"Key\":5,\"Value\":7}],\"empty\":{},\"played\":[1,2],\"raw\":[0,255]," +
            "\"stat\":{\"m_Type\":\"Float\",\"m_IntValue\":1069547520},\"entry\":{\"n\":2,\"label\":null}," +
            $"\"derived\":{{\"extra\":true,\"n\":3,\"label\":null,\"$type\":\"{Ns}SpecialEntry\"}},\"hidden\":9,\"baseField\":1," +
            $"\"$type\":\"{Ns}FormsRecord\"}}",
            json);
    }

    [Fact]
    public void RecordReadsBackToTheSameValues()
    {
        var written = new FormsRecord
        {
            Flag = false, text = "é\n", whole = -0.1, single = 3e-8f, big = long.MinValue, small = 255, mood = Mood.Calm,
            stat = 7, entry = new Entry { n = -1, label = "x" }, Hidden = 11, baseField = 5,
        };
        written.counts[9] = 1;
        var read = RecordJson.Deserialize<FormsRecord>(RecordJson.Serialize(written));
        Assert.Equal(RecordJson.Serialize(written), RecordJson.Serialize(read));
        Assert.IsType<SpecialEntry>(read.derived);
        Assert.Equal(7, (int)read.stat);
        Assert.Equal(DateTimeKind.Utc, read.when.Kind);
    }

    [Theory]
    [InlineData(3.0, "3.0")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e21, "1E+21")]
    [InlineData(double.NaN, "\"NaN\"")]
    [InlineData(double.PositiveInfinity, "\"Infinity\"")]
    [InlineData(double.NegativeInfinity, "\"-Infinity\"")]
    public void DoublesKeepAFractionAndNonFiniteOnesStayReadable(double value, string form)
    {
        var json = RecordJson.Serialize(new ValueRecord { d = value, f = (float)value });
        Assert.StartsWith($"{{\"d\":{form},\"f\":{form},", json);
        var read = RecordJson.Deserialize<ValueRecord>(json);
        Assert.Equal(value, read.d);
        Assert.Equal((float)value, read.f);
    }

    [Theory]
    [InlineData("é", "\\u00e9")]
    [InlineData("日😀", "\\u65e5\\ud83d\\ude00")]
    [InlineData("say \"hi\" \\ now", "say \\\"hi\\\" \\\\ now")]
    [InlineData("\a\b\f\n\r\t\0", "\\a\\b\\f\\n\\r\\t\\0")]
    [InlineData("\u001b\u007f/", "\\u001b\u007f/")]
    public void TextsEscapeNonAsciiAndControlCharacters(string text, string form)
    {
        var json = RecordJson.Serialize(new ValueRecord { s = text });
        Assert.Contains($"\"s\":\"{form}\"", json);
        Assert.Equal(text, RecordJson.Deserialize<ValueRecord>(json).s);
    }

    [Fact]
    public void LocalDatesCarryTheirOffsetAndKeepTheInstant()
    {
        var local = new DateTimeOffset(2024, 5, 1, 0, 0, 0, TimeSpan.FromHours(7)).LocalDateTime;
        var json = RecordJson.Serialize(new ValueRecord { t = local });
        Assert.Matches("\"t\":\"2024-0[45]-[0-9]{2}T[0-9]{2}:[0-9]{2}:00\\.0000000[+-][0-9]{2}:[0-9]{2}\"", json);

        var read = RecordJson.Deserialize<ValueRecord>("{\"t\":\"2024-05-01T00:00:00.0000000+07:00\"}").t;
        Assert.Equal(DateTimeKind.Local, read.Kind);
        Assert.Equal(new DateTime(2024, 4, 30, 17, 0, 0, DateTimeKind.Utc), read.ToUniversalTime());
    }

    [Fact]
    public void ConstructorMadeCollectionsAreFilledInPlace()
    {
        var fresh = new FilledRecord();
        var read = RecordJson.Deserialize<FilledRecord>(
            "{\"entries\":[{\"Key\":2,\"Value\":{\"n\":20}}],\"list\":[1,2,3,4],\"$type\":\"" + Ns + "FilledRecord\"}");
        Assert.Equal(10, read.entries[1].n);
        Assert.Equal(20, read.entries[2].n);
        Assert.Equal(new[] { 1, 2, 3, 4 }, read.list);

        var shorter = RecordJson.Deserialize<FilledRecord>("{\"list\":[1],\"entries\":{\"3\":{\"n\":30}}}");
        Assert.Equal(new[] { 1, 8, 9 }, shorter.list);
        Assert.Equal(new[] { 1, 3 }, shorter.entries.Keys.Order());
        Assert.Equal(42, fresh.kept);
    }

    [Fact]
    public void UnknownMembersAreIgnoredAndUnreadableOnesSkipped()
    {
        var read = (FilledRecord)RecordJson.Deserialize(typeof(FilledRecord),
            "{\"gone\":[1,{\"x\":2}],\"kept\":\"many\",\"mood\":\"Sleepy\",\"list\":[5,\"six\",7]," +
            "\"entries\":[{\"Key\":\"a\",\"Value\":{}},{\"Key\":4,\"Value\":{\"n\":1.5,\"label\":\"ok\"}}]," +
            "\"other\":{\"n\":1,\"$type\":\"System.IO.FileInfo\"}}",
            out var skipped);
        Assert.Equal(42, read.kept);
        Assert.Equal(Mood.Calm, read.mood);
        Assert.Equal(new[] { 5, 7, 9 }, read.list);
        Assert.Equal("ok", read.entries[4].label);
        Assert.Equal(0, read.entries[4].n);
        Assert.Null(read.other);
        Assert.Equal(6, skipped.Count);
    }

    [Theory]
    [InlineData("{\"kept\":1,\"$type\":\"tevro.tests.data.save.ValueRecord\"}")]
    [InlineData("{\"kept\":1,\"$type\":\"Nowhere.Record\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"kept\":1")]
    [InlineData("{\"kept\":1} trailing")]
    [InlineData("")]
    public void TextThatIsNoObjectOfTheRecordFailsTheLoad(string json) =>
        Assert.Throws<FormatException>(() => RecordJson.Deserialize<FilledRecord>(json));

    [Fact]
    public void AnObjectMetTwiceIsWrittenOnceAndReferencedAfter()
    {
        var shared = new Entry { n = 5 };
        var record = new FilledRecord { other = shared, again = shared };
        var json = RecordJson.Serialize(record);
        Assert.Contains("\"other\":{\"$id\":\"1\",\"n\":5,\"label\":null},\"again\":{\"$ref\":\"1\"}", json);

        var read = RecordJson.Deserialize<FilledRecord>(json);
        Assert.Same(read.other, read.again);
        Assert.DoesNotContain("$id", RecordJson.Serialize(new FilledRecord()));
    }

    [Fact]
    public void MaskedNumbersAreTheirCipherBytes()
    {
        var stat = new SafeStatData(new StatValue(12));
        var json = RecordJson.Serialize(new MaskedRecord { stats = { [3] = stat } });
        Assert.Matches("^\\{\"stats\":\\[\\{\"Key\":3,\"Value\":\\{\"value\":\\{\"bytes\":\\[([0-9]+,){15}[0-9]+\\]\\}\\}\\}\\],", json);
        Assert.Equal(12, RecordJson.Deserialize<MaskedRecord>(json).stats[3].value.Value);
    }

    public sealed class MaskedRecord : BaseUserData
    {
        public Dictionary<int, SafeStatData> stats = new();
    }
}

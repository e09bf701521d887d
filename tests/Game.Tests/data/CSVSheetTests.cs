using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data;

public sealed class CSVSheetTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "tevro-csv-" + Guid.NewGuid().ToString("N") + ".csv");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void QuotedFieldsReadAsTheirTextAndWriteBackQuotedWithDoubledDelimiters()
    {
        var sheet = new CSVSheet();
        sheet.LoadContent(["plain,\"with, comma\",\"\"\"\"", "", "a\"b,x"]);

        Assert.Equal(["plain", "with, comma", "\""], sheet.m_data[0]);
        Assert.Equal([""], sheet.m_data[1]);
        // A delimiter inside an unquoted field opens quotes to the line's end.
        Assert.Equal(["a\"b,x"], sheet.m_data[2]);

        sheet.Save(_file);
        Assert.Equal(["\"plain\",\"with, comma\",\"\"\"\"", "", "\"a\"\"b,x\""], File.ReadAllLines(_file));
        var again = new CSVSheet();
        again.Load(_file);
        Assert.Equal(sheet.m_data, again.m_data);
    }

    [Fact]
    public void RowsWithoutFieldsAreNotWrittenAndAddRowTakesInvariantText()
    {
        var sheet = new CSVSheet();
        sheet.m_data.Add([]);
        sheet.AddRow(1.5, "x", null);
        sheet.Save(_file);
        Assert.Equal(["\"1.5\",\"x\","], File.ReadAllLines(_file));
    }

    [Fact]
    public void ATextEndingWithALineBreakEndsWithOneEmptyRowAndEveryBreakKindSplits()
    {
        var sheet = new CSVSheet();
        sheet.LoadText("Level,ShapeHP\r\n1,10\n2,\"1,200\"\r3,7\n");
        Assert.Equal(5, sheet.NumberRow);
        Assert.Equal([""], sheet.m_data[4]);
        Assert.Equal("1,200", sheet.GetValue(2, "ShapeHP"));
        Assert.Equal("7", sheet.GetValue(3, 1));
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(-1, 0)]
    [InlineData(9, 0)]
    [InlineData(1, 5)]
    public void CellsOutsideTheTableReadEmpty(int row, int col)
    {
        var sheet = new CSVSheet();
        sheet.LoadText("a,b\n1,2");
        Assert.Equal("", sheet.GetValue(row, col));
    }

    [Fact]
    public void AMissingHeaderOrAnEmptyTableReadsEmpty()
    {
        var sheet = new CSVSheet();
        Assert.Equal("", sheet.GetValue(1, "ShapeHP"));
        sheet.LoadText("Level,HP\n1,10\n");
        Assert.Equal("", sheet.GetValue(1, "ShapeHP"));
        Assert.Equal("10", sheet.GetValue(1, "HP"));
    }

    [Theory]
    [InlineData("../secret.csv")]
    [InlineData("/etc/passwd")]
    [InlineData("GameAssets/none.csv")]
    public void AResourceThatIsRefusedOrMissingLogsOneErrorAndAddsNothing(string path)
    {
        using var t = TestGame.Create();
        var sheet = new CSVSheet();
        Assert.False(sheet.LoadResource(path));
        Assert.Equal(0, sheet.NumberRow);
        Assert.Single(t.Log.Errors);
    }

    [Fact]
    public void TheAuthoredVariantTableReadsOneRowPerLevelAndEndsWithAnEmptyRow()
    {
        var sheet = new CSVSheet();
        Assert.True(sheet.LoadResource("GameAssets/ShapeHP_B.csv"));
        Assert.Equal("ShapeHP", sheet.GetValue(0, 1));
        Assert.Equal([""], sheet.m_data[^1]);
        Assert.Equal(new BigNumber(1260), BigNumber.ParseOrZero(sheet.GetValue(20, "ShapeHP").Replace(",", "")));
    }
}

using System.Text;
using System.Text.RegularExpressions;
using tevro.engine;

/// <summary>
/// A CSV table of text cells, read and written with a field delimiter (',') and a text delimiter
/// ('"'). Cells outside the table read as "". Row 0 is the header that named lookups search.
/// </summary>
public sealed partial class CSVSheet
{
    public List<List<string>> m_data = new();
    public char m_fieldDelimiter = ',';
    public char m_textDelimiter = '"';

    [GeneratedRegex("\r?\n|\r")]
    private static partial Regex LineBreak();

    public int NumberRow => m_data.Count;

    /// <summary>Reads every line of a file.</summary>
    public void Load(string filename) => LoadContent(File.ReadAllLines(filename));

    /// <summary>
    /// Reads a text resource below the assets folder ("GameAssets/ShapeHP_B.csv"). A text that ends
    /// with a line break gives a last row of one empty cell. A missing or refused resource logs one
    /// error and adds nothing.
    /// </summary>
    public bool LoadResource(string path)
    {
        if (TextResource.Read(path) is not { } text) return false;
        LoadText(text);
        return true;
    }

    /// <summary>Reads a text already in hand, split as a resource is.</summary>
    public void LoadText(string text) => LoadContent(LineBreak().Split(text));

    /// <summary>Appends one row per line.</summary>
    public void LoadContent(IEnumerable<string> lines)
    {
        var field = new StringBuilder();
        foreach (var line in lines)
        {
            var row = new List<string>();
            field.Clear();
            var quoted = false;
            foreach (var c in line)
            {
                if (quoted)
                {
                    field.Append(c);
                    if (c == m_textDelimiter) quoted = false;
                }
                else if (c == m_fieldDelimiter) Finish(row, field);
                else
                {
                    field.Append(c);
                    if (c == m_textDelimiter) quoted = true;
                }
            }
            Finish(row, field);
            m_data.Add(row);
        }
    }

    private void Finish(List<string> row, StringBuilder field)
    {
        var text = field.ToString();
        field.Clear();
        if (text.Length > 1 && text[0] == m_textDelimiter && text[^1] == m_textDelimiter) text = text[1..^1];
        var doubled = new string(m_textDelimiter, 2);
        row.Add(text.Replace(doubled, m_textDelimiter.ToString(), StringComparison.Ordinal));
    }

    /// <summary>Writes the rows to the file, replacing it: every non-empty cell between text delimiters, rows without cells left out.</summary>
    public void Save(string filename)
    {
        var text = new StringBuilder();
        var single = m_textDelimiter.ToString();
        var doubled = new string(m_textDelimiter, 2);
        foreach (var row in m_data)
        {
            if (row.Count == 0) continue;
            for (var i = 0; i < row.Count; i++)
            {
                if (i > 0) text.Append(m_fieldDelimiter);
                var cell = row[i] ?? "";
                if (cell.Length > 0) text.Append(m_textDelimiter).Append(cell.Replace(single, doubled, StringComparison.Ordinal)).Append(m_textDelimiter);
            }
            text.Append(Environment.NewLine);
        }
        AtomicFile.WriteAllText(filename, text.ToString());
    }

    /// <summary>Appends a row of the text of each value.</summary>
    public void AddRow(params object?[] values) => m_data.Add(values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "").ToList());

    public string GetValue(int row, int col) =>
        row < 0 || row >= m_data.Count || col < 0 || col >= m_data[row].Count ? "" : m_data[row][col];

    /// <summary>The cell under the first header (row 0) equal to <paramref name="colName"/>; "" when there is none.</summary>
    public string GetValue(int row, string colName) => m_data.Count == 0 ? "" : GetValue(row, ColumnOf(colName));

    /// <summary>The index of the first header equal to the name, or -1.</summary>
    public int ColumnOf(string colName) => m_data.Count == 0 ? -1 : m_data[0].IndexOf(colName);
}

/// <summary>Text resources below the assets folder, by relative path with its extension.</summary>
public static class TextResource
{
    /// <summary>The text, or none (with one logged error) when the path is refused or the file cannot be read.</summary>
    public static string? Read(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            Log.Error($"TextResource: refused resource path '{path}'");
            return null;
        }
        var file = Path.Combine(Assets.Root, path);
        try { return File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"TextResource: '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    public static bool Exists(string path) =>
        !string.IsNullOrWhiteSpace(path) && !path.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(path)
        && File.Exists(Path.Combine(Assets.Root, path));
}

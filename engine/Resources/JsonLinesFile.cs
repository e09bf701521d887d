using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace tevro.engine;

/// <summary>
/// An append-only file of JSON lines, one object per line, opened on the first line and flushed when asked and
/// when disposed. A line is built whole before it is appended, so a failing writer never leaves half a line. The
/// first failure to open or write is logged once; the file then takes nothing more for the run, and the game goes on.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    private readonly StringBuilder _line = new();
    private readonly StringWriter _lineWriter;
    private StreamWriter? _writer;

    private readonly string _owner;

    public JsonLinesFile(string path, string owner)
    {
        Path = path;
        _owner = owner;
        _lineWriter = new StringWriter(_line, CultureInfo.InvariantCulture);
    }

    public string Path { get; }
    /// <summary>Set once opening or writing failed; nothing more is written.</summary>
    public bool Failed { get; private set; }

    /// <summary>Appends one object whose members <paramref name="members"/> writes from <paramref name="state"/>.</summary>
    public void Append<T>(T state, Action<JsonWriter, T> members)
    {
        if (Failed) return;
        _line.Clear();
        using (var json = new JsonTextWriter(_lineWriter) { CloseOutput = false, Formatting = Formatting.None, FloatFormatHandling = FloatFormatHandling.String })
        {
            json.WriteStartObject();
            members(json, state);
            json.WriteEndObject();
        }
        _line.Append('\n');
        Try(static (w, line) => w.Write(line), _line);
    }

    public void Flush()
    {
        if (_writer is not null) Try(static (w, _) => w.Flush(), 0);
    }

    private void Try<T>(Action<StreamWriter, T> write, T state)
    {
        if (Failed) return;
        try { write(_writer ??= Open(), state); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Failed = true;
            Log.Error($"{_owner} - {Path} cannot be written ({ex.Message}); nothing more is recorded in it this run");
            Close();
        }
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 16 * 1024);
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Flush();
        Close();
    }
}

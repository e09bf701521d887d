namespace tevro.engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine's logger. One global switch; errors are written even when it is off.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLine>> Sinks = new();
    private static string[] _concealed = [];

    /// <summary>Info and warning lines are written only while this is on.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Write to the console as well as to the sinks (off in tests).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? ex.ToString() : $"{context}: {ex}");

    public static void Write(LogLevel level, string text)
    {
        if (level != LogLevel.Error && !Enabled) return;
        foreach (var secret in Volatile.Read(ref _concealed)) text = text.Replace(secret, Concealed, StringComparison.Ordinal);
        var line = new LogLine(level, text);
        Action<LogLine>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        if (ToConsole)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        }
        foreach (var sink in sinks) sink(line);
    }

    public static IDisposable AddSink(Action<LogLine> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscriber(() => { lock (Gate) Sinks.Remove(sink); });
    }

    /// <summary>What stands in a line for a concealed text.</summary>
    public const string Concealed = "…";

    /// <summary>
    /// Hides the text in every line written from now on, console and sinks alike, until the returned handle is
    /// disposed: for secrets that travel inside addresses, which requests, replies and errors quote.
    /// </summary>
    public static IDisposable Conceal(string secret)
    {
        if (string.IsNullOrEmpty(secret)) return new Unsubscriber(static () => { });
        lock (Gate) _concealed = [.. _concealed, secret];
        return new Unsubscriber(() =>
        {
            lock (Gate)
            {
                var list = _concealed.ToList();
                list.Remove(secret);
                _concealed = list.ToArray();
            }
        });
    }

    /// <summary>Collects every line written while the returned capture is open.</summary>
    public static LogCapture Capture() => new();

    private sealed class Unsubscriber(Action undo) : IDisposable
    {
        private Action? _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly IDisposable _sink;

    internal LogCapture() => _sink = Log.AddSink(l => { lock (_lines) _lines.Add(l); });

    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (_lines) _lines.Clear(); }
    public void Dispose() => _sink.Dispose();
}

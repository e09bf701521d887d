using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace tevro.backend;

/// <summary>
/// One line per entry, as the game writes its own: the backend's lines as they are ("Backend - ..."), the framework's
/// behind their category, and anything above information marked with its level.
/// </summary>
public sealed class LogFormat() : ConsoleFormatter(Name)
{
    public new const string Name = "tevro";

    public override void Write<TState>(in LogEntry<TState> entry, IExternalScopeProvider? scopes, TextWriter writer)
    {
        var message = entry.Formatter(entry.State, entry.Exception);
        if (entry.LogLevel > LogLevel.Information) writer.Write($"[{entry.LogLevel}] ");
        if (!entry.Category.StartsWith("Backend", StringComparison.Ordinal)) writer.Write(entry.Category + ": ");
        writer.Write(message);
        if (entry.Exception is { } error) writer.Write(" " + error.ToString().ReplaceLineEndings(" | "));
        writer.WriteLine();
    }
}

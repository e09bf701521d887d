/*
 * Passes text to and from the system clipboard, turning null into an empty string.
 */
using tevro.engine;

namespace tevro;

/// <summary>The system clipboard's text.</summary>
public static class Clipboard
{
    public static void Copy(string content) => Application.Clipboard.Text = content ?? "";

    public static string Paste() => Application.Clipboard.Text ?? "";
}

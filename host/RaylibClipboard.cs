using Raylib_cs;
using tevro.engine;

namespace tevro.host;

/// <summary>The system clipboard of the window's desktop.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}

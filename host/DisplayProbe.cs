using System.Runtime.InteropServices;

namespace tevro.host;

/// <summary>
/// Checks for a usable X display before Raylib is asked for a window: its Linux build speaks only
/// X11 and crashes the process, rather than failing, when the display or OpenGL is missing.
/// </summary>
internal static partial class DisplayProbe
{
    private static IntPtr _held;

    /// <returns>Why no window can open here, or none when one can.</returns>
    /// <remarks>
    /// On success the probe's connection stays open until <see cref="Release"/>: a virtual X server
    /// resets when its last client leaves, and a window opened during that reset fails.
    /// </remarks>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no X display to open a window on (DISPLAY is unset); run with --headless or under xvfb-run";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the X display '{name}' cannot be opened; run with --headless or under xvfb-run";
            if (!GlxPresent(display))
            {
                XCloseDisplay(display);
                return $"the X display '{name}' has no OpenGL (GLX)";
            }
            Release();
            _held = display;
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 or OpenGL libraries are missing ({ex.Message})";
        }
    }

    /// <summary>Closes the probe's connection once the window holds its own.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    private static bool GlxPresent(IntPtr display) => glXQueryExtension(display, out _, out _) != 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}

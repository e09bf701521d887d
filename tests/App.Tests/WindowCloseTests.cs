using System.Diagnostics;
using System.Runtime.InteropServices;

namespace tevro.tests;

/// <summary>
/// The built program in a real window (the display scripts/test gives, a virtual one with no window manager),
/// closed the way a window manager closes a window: a WM_DELETE_WINDOW message to it. In every state a player
/// can be in, the program goes, through its quit hooks, and exits normally.
/// </summary>
public sealed class WindowCloseTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tevro-close-" + Guid.NewGuid().ToString("N"));

    public WindowCloseTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    // The log line after which the state is reached, and how long after it the close is sent.
    public static TheoryData<string, string, int> States => new()
    {
        // The boot's steps are still running.
        { "", "Boot - Step [Authenticate User]", 0 },
        // The first tutorial points at a shape.
        { "", "Start Tutorial ----- First Taps -----", 500 },
        // A popup is open over the board (the scene opens it half a second after it starts).
        { "--scene meta-Setting", "Main - scene started", 1500 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public async Task ACloseRequestFromTheWindowManagerEndsTheProgramInEveryState(string arguments, string reached, int thenMilliseconds)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display), "no display: run under scripts/test, which gives a virtual one");
        var start = ProgramExitTests.Program($"--profile Development --data-dir HOME/d {arguments}", _home);
        start.Environment["DISPLAY"] = display;
        using var game = Process.Start(start)!;
        var lines = new List<string>();
        var seen = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (lines) lines.Add(line);
            if (line.StartsWith(reached, StringComparison.Ordinal)) seen.Set();
        };
        game.BeginOutputReadLine();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(seen.Wait(Limit), $"never reached \"{reached}\"");
            if (thenMilliseconds > 0) Assert.False(game.WaitForExit(thenMilliseconds), "the program ended by itself");
            var window = X11.WindowOf(game.Id, Limit);
            Assert.NotEqual(0UL, window);
            X11.RequestClose(window);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the close request was ignored");
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            lock (lines) Assert.Contains(lines, l => l.StartsWith("App - exited after ", StringComparison.Ordinal));
            Assert.DoesNotContain("   at ", await stderr);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    /// <summary>The few Xlib calls that find a program's window and ask it to close, as a window manager does.</summary>
    private static class X11
    {
        private const int ClientMessage = 33;

        /// <summary>The top-level window whose _NET_WM_PID is the process, waited for up to the limit; 0 when none shows.</summary>
        public static ulong WindowOf(int pid, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                var property = XInternAtom(display, "_NET_WM_PID", false);
                while (watch.Elapsed < limit)
                {
                    if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) != 0 && children != IntPtr.Zero)
                    {
                        try
                        {
                            for (var i = 0; i < count; i++)
                            {
                                var window = (ulong)Marshal.ReadInt64(children, i * 8);
                                if (PidOf(display, window, property) == pid) return window;
                            }
                        }
                        finally { XFree(children); }
                    }
                    Thread.Sleep(50);
                }
                return 0;
            }
            finally { XCloseDisplay(display); }
        }

        private static long PidOf(IntPtr display, ulong window, ulong property)
        {
            if (XGetWindowProperty(display, window, property, 0, 1, false, 6 /* XA_CARDINAL */, out _, out var format, out var items, out _, out var data) != 0) return -1;
            try { return format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadInt64(data) : -1; }
            finally { if (data != IntPtr.Zero) XFree(data); }
        }

        /// <summary>Sends WM_PROTOCOLS / WM_DELETE_WINDOW to the window.</summary>
        public static void RequestClose(ulong window)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                // An XClientMessageEvent in the 24 longs of an XEvent: type, serial, send_event, display, window,
                // message_type, format, then the five longs of its data.
                var e = new long[24];
                e[0] = ClientMessage;
                e[3] = (long)display;
                e[4] = (long)window;
                e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false);
                e[6] = 32;
                e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
                Assert.NotEqual(0, XSendEvent(display, window, false, 0, e));
                XFlush(display);
            }
            finally { XCloseDisplay(display); }
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, long[] e);

        [DllImport("libX11.so.6")]
        private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

        [DllImport("libX11.so.6")]
        private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
            ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    }
}

using System.Numerics;
using Raylib_cs;
using tevro.engine;

namespace tevro.host;

/// <summary>
/// A native window through Raylib. The game draws at its own screen size (portrait 540 by 960 unless
/// it asks for another resolution) into a picture that is scaled to fit the resizable window with
/// bars; the mouse is the first finger; a minimised window pauses the game and closing it quits.
/// </summary>
public sealed class RaylibHost : IHost
{
    public const string Title = "tevro";

    private readonly DrawListRenderer _renderer = new();

    /// <summary>The glyphs the window has drawn so far.</summary>
    internal GlyphCache Glyphs => _renderer.Glyphs;
    /// <summary>The pictures the window holds on the GPU.</summary>
    internal PictureTextures Textures => _renderer.Textures;
    private readonly PointerTracker _pointer = new();
    private readonly WindowEvents _window = new();
    private RenderTexture2D _target;
    private int _targetFps = int.MinValue;
    private bool _open;
    private IClipboard? _previousClipboard;
    private RaylibAudio? _audio;
    private long _trimmedAt = Environment.TickCount64;

    /// <summary>How often, in real time, the window hands the C heap's free pages back (see <see cref="NativeHeap"/>).</summary>
    public const int TrimMilliseconds = 10_000;

    /// <summary>Game time per frame when the game runs on a fake clock (tests); such frames are not paced.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public bool CloseRequested { get; private set; }

    /// <summary>Why no window can open on this machine, or none when one can; asked before anything is made.</summary>
    public static string? WindowProblem() => DisplayProbe.Problem() is { } problem ? "RaylibHost: " + problem : null;

    public bool Open(Game game, out string? error)
    {
        error = null;
        if (_open) return true;
        if (DisplayProbe.Problem() is { } problem)
        {
            error = "RaylibHost: " + problem;
            return false;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            StartTrace.Mark("display probed");
            Raylib.InitWindow(game.Screen.ResolutionWidth, game.Screen.ResolutionHeight, Title);
            StartTrace.Mark("window made");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"RaylibHost: the window library could not be loaded: {ex.Message}";
            return false;
        }
        finally { DisplayProbe.Release(); }
        if (!Raylib.IsWindowReady())
        {
            error = "RaylibHost: the window could not be opened (no usable display or OpenGL)";
            return false;
        }
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(game.Screen.ResolutionWidth / 4, game.Screen.ResolutionHeight / 4);
        FitToMonitor(game.Screen.ResolutionWidth, game.Screen.ResolutionHeight);
        UseResolution(game);
        _previousClipboard = Application.Clipboard;
        Application.Clipboard = new RaylibClipboard();
        _audio = RaylibAudio.Open(game);
        return true;
    }

    /// <summary>A phone-tall window may not fit a landscape monitor: shrink it, keeping its shape.</summary>
    private static void FitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var scale = Math.Min(1f, Math.Min(mw * 0.9f / width, mh * 0.9f / height));
        if (scale < 1f) Raylib.SetWindowSize((int)(width * scale), (int)(height * scale));
    }

    /// <summary>Draws at the resolution the game asked for, which becomes its screen size.</summary>
    private void UseResolution(Game game)
    {
        var screen = game.Screen;
        int w = Math.Max(1, screen.ResolutionWidth), h = Math.Max(1, screen.ResolutionHeight);
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = ColourTarget(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        screen.Resize(w, h);
    }

    /// <summary>
    /// A picture to draw the frame into with no depth buffer: the frames are flat and never test depth, and the one
    /// Raylib attaches holds 2 MB at 540 by 960 that every clear writes. Raylib's own where the driver refuses it.
    /// </summary>
    private static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Format = PixelFormat.UncompressedR8G8B8A8, Mipmaps = 1 };
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = colour != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    public void BeginFrame(Game game)
    {
        if (!_open) return;
        if (game.Clock is FakeClock fake) fake.Advance(FrameSeconds);
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        _window.Update(game, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        if (game.Screen.ResolutionWidth != _target.Texture.Width || game.Screen.ResolutionHeight != _target.Texture.Height) UseResolution(game);

        var fit = Fit();
        var mouse = fit.WindowToGame(Raylib.GetMousePosition());
        _pointer.Update(game.Input, mouse, Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) game.Input.ScrollPointer(wheel);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF) game.Input.TypeChar((char)c);
            else game.Input.TypeText(char.ConvertFromUtf32(c));
        }
        // Editing keys go in with the characters, so a text field sees them in typing order.
        if (Typed(KeyboardKey.Backspace)) game.Input.TypeChar('\b');
        if (Typed(KeyboardKey.Enter) || Typed(KeyboardKey.KpEnter)) game.Input.TypeChar('\n');
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        foreach (var (key, edit) in EditKeys)
            if (Typed(key)) game.Input.PressKey(edit, shift);
        if (control)
            foreach (var (key, edit) in ControlKeys)
                if (Raylib.IsKeyPressed(key)) game.Input.PressKey(edit);
        if (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)) game.Input.PressKey(EditKey.Paste);
    }

    private static readonly (KeyboardKey, EditKey)[] EditKeys =
    [
        (KeyboardKey.Left, EditKey.Left), (KeyboardKey.Right, EditKey.Right), (KeyboardKey.Home, EditKey.Home),
        (KeyboardKey.End, EditKey.End), (KeyboardKey.Delete, EditKey.Delete),
    ];

    private static readonly (KeyboardKey, EditKey)[] ControlKeys =
    [
        (KeyboardKey.A, EditKey.SelectAll), (KeyboardKey.C, EditKey.Copy), (KeyboardKey.X, EditKey.Cut), (KeyboardKey.V, EditKey.Paste),
    ];

    private static bool Typed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    private ScreenFit Fit() => ScreenFit.Of(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _target.Texture.Width, _target.Texture.Height);

    public void EndFrame(Game game)
    {
        if (!_open) return;
        var fps = game.Clock is FakeClock ? 0 : Math.Max(0, game.TargetFrameRate);
        if (fps != _targetFps) Raylib.SetTargetFPS(_targetFps = fps);

        var height = _target.Texture.Height;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.Render(game.DrawList, height, game.Time.UnscaledTime);
        Raylib.EndTextureMode();

        var fit = Fit();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render targets are stored bottom row first: a negative source height turns them upright.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -height),
            new Rectangle(fit.OffsetX, fit.OffsetY, fit.Width, fit.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        var now = Environment.TickCount64;
        if (now - _trimmedAt >= TrimMilliseconds)
        {
            _trimmedAt = now;
            NativeHeap.Trim();
        }
    }

    /// <summary>Writes the last frame, at the game's own resolution, as a PNG.</summary>
    public unsafe bool SaveScreenshot(string path)
    {
        if (!_open) return false;
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref image);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            // The screen is opaque; blending leaves the target's alpha below 1 where translucent shapes fell.
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            AtomicFile.WriteAllBytes(path, PngCodec.Encode(image.Width, image.Height, pixels));
            Log.Info($"RaylibHost: screenshot written to {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RaylibHost: could not write the screenshot {path}: {ex.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _renderer.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (_previousClipboard is not null) Application.Clipboard = _previousClipboard;
        _audio?.Dispose();
        _audio = null;
        Raylib.CloseWindow();
    }
}

namespace tevro.engine;

/// <summary>Size, density and safe area of the screen the game draws to, in pixels, y up.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Dpi { get; set; } = 160;
    /// <summary>The part of the screen free of notches and bars; the whole screen unless a host says otherwise.</summary>
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);
    public int SleepTimeout { get; set; } = -2;
    public bool FullScreen { get; set; }
    /// <summary>The render resolution asked for; hosts scale it to the window.</summary>
    public int ResolutionWidth { get; set; } = 540;
    public int ResolutionHeight { get; set; } = 960;

    public event Action? Changed;

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width; Height = height;
        ResolutionWidth = width; ResolutionHeight = height;
        Changed?.Invoke();
    }
}

public static class Screen
{
    private static ScreenState S => Game.Current?.Screen ?? Fallback;
    private static readonly ScreenState Fallback = new();

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea;
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    public static int ResolutionWidth => S.ResolutionWidth;
    public static int ResolutionHeight => S.ResolutionHeight;
    public static bool FullScreen => S.FullScreen;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        S.ResolutionWidth = width;
        S.ResolutionHeight = height;
        S.FullScreen = fullScreen;
    }
}

namespace tevro.engine;

/// <summary>Sort orders of the canvas layers, bottom to top; a canvas may sit between them.</summary>
public static class CanvasOrder
{
    public const int World = 0;
    public const int Views = 100;
    public const int Popups = 200;
    public const int Toasts = 300;
    public const int Feedback = 400;
}

namespace tevro.engine;

/// <summary>One line of text whose baseline passes through its object, aligned by <see cref="Align"/> and sized by the object's vertical scale.</summary>
public sealed class TextDrawer : Drawer
{
    private string? _measuredText;
    private float _measuredSize;
    private FontFace? _measuredFont;
    private float _width;

    public string Text { get; set; } = "";
    /// <summary>Pixel height from descent to ascent.</summary>
    public float FontSize { get; set; } = 24;
    /// <summary>None means <see cref="Fonts.Default"/>.</summary>
    public FontFace? Font { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>Width of the text as drawn, scale included.</summary>
    public float Width
    {
        get
        {
            var font = Font ?? Fonts.Default;
            var size = FontSize * Math.Abs(Transform.LossyScale.Y);
            // Labels rarely change; measure again only when they do.
            if (!ReferenceEquals(_measuredText, Text) || _measuredSize != size || _measuredFont != font)
            {
                _width = font.Measure(Text, size);
                _measuredText = Text; _measuredSize = size; _measuredFont = font;
            }
            return _width;
        }
    }

    protected override void Draw(DrawList list)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var font = Font ?? Fonts.Default;
        var size = FontSize * Math.Abs(Transform.LossyScale.Y);
        var at = Transform.Position;
        var x = Align switch { TextAlign.Center => at.X - Width / 2, TextAlign.Right => at.X - Width, _ => at.X };
        list.AddText(Text, new System.Numerics.Vector2(x, at.Y), font, size, Color);
    }
}

namespace tevro.engine;

/// <summary>The codepoints the game's text needs: the scripts of the translation tables and the symbols labels use.</summary>
public static class GlyphRanges
{
    public static readonly IReadOnlyList<(int first, int last)> Default = new (int, int)[]
    {
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1
        (0x0100, 0x024F), // Latin Extended-A and -B
        (0x02B0, 0x02FF), // spacing modifiers
        (0x0300, 0x036F), // combining marks (Vietnamese tone marks among them)
        (0x0370, 0x03FF), // Greek
        (0x0400, 0x052F), // Cyrillic and its supplement
        (0x0590, 0x05FF), // Hebrew
        (0x0600, 0x06FF), // Arabic
        (0x1E00, 0x1EFF), // Latin Extended Additional (Vietnamese)
        (0x2000, 0x206F), // punctuation
        (0x20A0, 0x20CF), // currency signs
        (0x2100, 0x214F), // letterlike symbols
        (0x2190, 0x21FF), // arrows
        (0x25A0, 0x25FF), // geometric shapes
        (0x2600, 0x26FF), // symbols (stars, hearts)
        (0xFE70, 0xFEFF), // Arabic presentation forms, which right-to-left fixing produces
    };
}

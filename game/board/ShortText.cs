/// <summary>
/// The short display form of a number that changes often but shows the same text for long stretches (a
/// shape's HP under many small hits): the text is made again only when the number leaves the span of values
/// that read the same, so repeated hits allocate nothing. A value type, so every copy of a component holds its own.
/// </summary>
public struct ShortText
{
    private string? _text;
    private BigNumber _low, _high;

    public string For(BigNumber value)
    {
        if (_text is not null && value >= _low && value < _high) return _text;
        _text = value.ToShortString();
        if (!TrySpan(_text, out _low, out _high)) _low = _high = value;
        return _text;
    }

    // The short form cuts digits and never rounds, so a text "d.dd<suffix>" stands for [d.dd, d.dd + 0.01) × 1000^k.
    private static bool TrySpan(string text, out BigNumber low, out BigNumber high)
    {
        low = high = BigNumber.Zero;
        if (text.Length == 0 || text[0] == '-') return false;
        var end = text.Length;
        while (end > 0 && char.IsAsciiLetter(text[end - 1])) end--;
        if (!TryGroups(text.AsSpan(end), out var groups)) return false;

        Span<char> digits = stackalloc char[text.Length];
        var count = 0;
        var decimals = -1;
        foreach (var c in text.AsSpan(0, end))
        {
            if (c == ',') continue;
            if (c == '.') decimals = 0;
            else if (decimals >= 0) decimals++;
            digits[count++] = c;
        }
        if (!BigNumber.TryParse(digits[..count], out var shown)) return false;
        var scale = BigNumber.Pow(10, 3 * groups);
        low = shown * scale;
        high = low + BigNumber.Pow(10, 3 * groups - Math.Max(decimals, 0));
        return true;
    }

    // "" 0, K 1, M 2, B 3, T 4, then aa.. zz, aaa.. as the number type names them.
    private static bool TryGroups(ReadOnlySpan<char> suffix, out int groups)
    {
        groups = suffix switch { "" => 0, "K" => 1, "M" => 2, "B" => 3, "T" => 4, _ => -1 };
        if (groups >= 0) return true;
        if (suffix.Length < 2) return false;
        long index = 0;
        foreach (var c in suffix)
        {
            if (c is < 'a' or > 'z') return false;
            index = index * 26 + (c - 'a');
        }
        long first = 5;
        for (long letters = 2, span = 26 * 26; letters < suffix.Length; letters++, span *= 26) first += span;
        var k = first + index;
        if (k > int.MaxValue / 3) return false;
        groups = (int)k;
        return true;
    }
}

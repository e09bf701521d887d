namespace tevro;

/// <summary>URI helpers.</summary>
public static class UriExt
{
    private static readonly char[] PieceBreaks = ['&', ';'];

    /// <summary>
    /// The query parameters: pieces split at "&amp;" and ";", each at "=" (the value is the rest, joined again
    /// with "="); a repeated key's values joined with ",". Nothing is percent-decoded.
    /// </summary>
    public static Dictionary<string, string> DecodeQueryParameters(this Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri || uri.Query.Length == 0) throw new ArgumentException("the address has no query", nameof(uri));
        var groups = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var piece in uri.Query.TrimStart('?').Split(PieceBreaks, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var value = parts.Length == 1 ? "" : string.Join('=', parts, 1, parts.Length - 1);
            DictionaryExt.GetOrCreate(groups, parts[0], () => new List<string>()).Add(value);
        }
        return DictionaryExt.ConvertValue(groups, values => string.Join(',', values));
    }
}

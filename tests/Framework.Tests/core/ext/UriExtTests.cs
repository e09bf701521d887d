/*
 * Checks how UriExt splits a query string into a dictionary, including key order, untidy
 * separators and the argument errors for addresses it cannot use.
 */
namespace tevro.tests.core.ext;

public sealed class UriExtTests
{
    [Fact]
    public void RepeatedKeysJoinAndValuesKeepTheirEqualsSigns()
    {
        // Both & and ; separate pieces. The second x is joined to the first with a comma and keeps
        // the first one's place in the order.
        var query = new Uri("https://example.com/invite?x=1&y=2;x=3&z&w=u=v").DecodeQueryParameters();
        Assert.Equal(new Dictionary<string, string> { ["x"] = "1,3", ["y"] = "2", ["z"] = "", ["w"] = "u=v" }, query);
        Assert.Equal(["x", "y", "z", "w"], query.Keys);
    }

    /// <summary>
    /// Empty pieces are skipped, keys differ by case and %20 stays as written. A leading equals
    /// sign is dropped, so "=v" becomes the key v with an empty value.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/?", "")]
    [InlineData("https://example.com/??a=1&&;b", "a=1|b=")]
    [InlineData("https://example.com/?a=%20b&A=2", "a=%20b|A=2")]
    [InlineData("https://example.com/?=v&k==", "v=|k=")]
    public void PiecesAreSplitWithoutDecoding(string address, string expected)
    {
        var query = new Uri(address).DecodeQueryParameters();
        Assert.Equal(expected, string.Join('|', query.Select(e => e.Key + "=" + e.Value)));
    }

    [Fact]
    public void AnAddressWithoutAQueryIsAnArgumentError()
    {
        Assert.Equal("uri", Assert.Throws<ArgumentNullException>(() => UriExt.DecodeQueryParameters(null!)).ParamName);
        Assert.Equal("uri", Assert.Throws<ArgumentException>(() => new Uri("https://example.com/").DecodeQueryParameters()).ParamName);
        // Uri.Query throws InvalidOperationException on a relative address, so the helper has to
        // refuse it beforehand to give this error.
        Assert.Equal("uri", Assert.Throws<ArgumentException>(() => new Uri("a/b?c=1", UriKind.Relative).DecodeQueryParameters()).ParamName);
    }
}

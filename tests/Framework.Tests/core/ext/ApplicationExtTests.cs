/*
 * Checks the store page addresses that ApplicationExt hands to the URL opener. The opener and the
 * application identifier are static, so the constructor replaces them and Dispose puts the saved
 * values back after each test.
 */
using tevro.engine;

namespace tevro.tests.core.ext;

public sealed class ApplicationExtTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// replacement.
    /// </summary>
    private readonly Func<Uri, bool> _opener = Application.UrlOpener;
    private readonly string _identifier = Application.Identifier;
    private readonly List<Uri> _opened = new();

    public ApplicationExtTests()
    {
        Log.ToConsole = false;
        Application.UrlOpener = u => { _opened.Add(u); return true; };
        Application.Identifier = "com.tevro.idle";
    }

    public void Dispose()
    {
        Application.UrlOpener = _opener;
        Application.Identifier = _identifier;
    }

    /// <summary>
    /// A null or empty id falls back to the application's own identifier. In the last case the
    /// reserved characters are escaped (&amp; to %26, / to %2F), so the id stays one query value
    /// and cannot add parameters or a fragment.
    /// </summary>
    [Theory]
    [InlineData("com.other.game", "https://play.google.com/store/apps/details?id=com.other.game")]
    [InlineData("", "https://play.google.com/store/apps/details?id=com.tevro.idle")]
    [InlineData(null, "https://play.google.com/store/apps/details?id=com.tevro.idle")]
    [InlineData("a&b=c d/../#x", "https://play.google.com/store/apps/details?id=a%26b%3Dc%20d%2F..%2F%23x")]
    public void OpenStoreOpensTheDetailsPageWithTheIdEscaped(string? id, string expected)
    {
        Assert.True(ApplicationExt.OpenStore(id));
        var uri = Assert.Single(_opened);
        // AbsoluteUri keeps the escapes, whereas Uri.ToString would undo some of them.
        Assert.Equal(expected, uri.AbsoluteUri);
        Assert.Equal("play.google.com", uri.Host);
    }

    [Fact]
    public void OpenStoreReviewOpensThisAppsPage()
    {
        Assert.True(ApplicationExt.OpenStoreReview());
        Assert.Equal("https://play.google.com/store/apps/details?id=com.tevro.idle", Assert.Single(_opened).AbsoluteUri);
    }
}

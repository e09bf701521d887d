using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.rating;

public sealed class GameRatingTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly List<Uri> _opened = new();
    private readonly Func<Uri, bool> _opener = Application.UrlOpener;

    public GameRatingTests()
    {
        Application.UrlOpener = u =>
        {
            _opened.Add(u);
            return true;
        };
    }

    public void Dispose()
    {
        Application.UrlOpener = _opener;
        _t.Dispose();
    }

    [Theory]
    [InlineData(null, null, "")] // the review ran: nothing more
    [InlineData(null, "launch failed", "https://play.google.com/store/apps/details?id=com.tevro.game")]
    [InlineData("no flow", null, "")] // the store offered no flow: nothing at all
    public void TheStorePageOpensOnlyWhenTheReviewCannotBeLaunched(string? requestError, string? launchError, string opened)
    {
        var store = new ScriptedReview(requestError, launchError);
        _t.Services.Set<IReviewService>(store);
        GameRating.Show();
        _t.Step(3);
        Assert.Equal(opened, string.Join(" ", _opened.Select(u => u.AbsoluteUri)));
        Assert.Equal(requestError is null ? 1 : 0, store.Launches);
    }

    [Fact]
    public void OnTheDesktopRatingOpensTheStorePageAsAnHttpsAddress()
    {
        GameRating.Show();
        _t.Step(3);
        Assert.Equal(Uri.UriSchemeHttps, _opened.Single().Scheme);
        Assert.Empty(_t.Log.Errors);
    }

    private sealed class ScriptedReview(string? requestError, string? launchError) : IReviewService
    {
        public int Launches;

        public Task<ReviewInfo> RequestReviewFlow() =>
            requestError is null ? Task.FromResult(new ReviewInfo("flow")) : Task.FromException<ReviewInfo>(new InvalidOperationException(requestError));

        public Task LaunchReviewFlow(ReviewInfo info)
        {
            Launches++;
            return launchError is null ? Task.CompletedTask : Task.FromException(new InvalidOperationException(launchError));
        }
    }
}

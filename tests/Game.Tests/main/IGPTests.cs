using tevro.engine;
using tevro.testkit;

namespace tevro.tests.main;

public sealed class IGPTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    private global::IGP Banner(int count, int ignore, params string[] links)
    {
        var o = _t.Object("Promotion");
        o.SetActive(false);
        var igp = o.AddComponent<global::IGP>();
        igp.arrObjIGP = Enumerable.Range(0, count).Select(i => _t.Object("Banner " + i, o)).ToArray();
        igp.arrLinkIGP = links;
        igp.iIgnoreID = ignore;
        return igp;
    }

    private static int Enable(global::IGP igp)
    {
        igp.SceneObject.SetActive(false);
        igp.SceneObject.SetActive(true);
        var shown = igp.arrObjIGP.Select((b, i) => (b, i)).Where(x => x.b.ActiveSelf).Select(x => x.i).ToList();
        Assert.Single(shown);
        Assert.Equal(igp.iAcctiveID, shown[0]);
        return shown[0];
    }

    [Theory]
    [InlineData(3, -1, 1, new[] { 1, 2, 0, 1 })]
    [InlineData(3, 1, 0, new[] { 0, 2, 0, 2 })]
    [InlineData(3, 2, 2, new[] { 0, 1, 0, 1 })]
    [InlineData(2, 0, 0, new[] { 1, 1, 1 })]
    [InlineData(1, 0, 0, new[] { 0, 0 })]
    public void EachEnablingShowsTheNextBannerAndStepsOverTheIgnoredOne(int count, int ignore, int start, int[] expected)
    {
        var igp = Banner(count, ignore);
        igp.SceneObject.SetActive(true);
        igp.iTimeShow = start;
        Assert.Equal(expected, expected.Select(_ => Enable(igp)));
    }

    [Fact]
    public void TheFirstBannerIsDrawnAtRandom()
    {
        var firsts = new HashSet<int>();
        for (var seed = 0; seed < 30; seed++)
        {
            GameRandom.Seed(seed);
            var igp = Banner(3, -1);
            igp.SceneObject.SetActive(true);
            firsts.Add(igp.iAcctiveID);
        }
        Assert.Equal(new[] { 0, 1, 2 }, firsts.Order());
    }

    [Fact]
    public void ATapOpensTheShownBannersWebLinkOnly()
    {
        var opened = new List<Uri>();
        var previous = Application.UrlOpener;
        Application.UrlOpener = uri => { opened.Add(uri); return true; };
        try
        {
            var igp = Banner(3, -1, "https://a.example/", "javascript:alert(1)");
            igp.SceneObject.SetActive(true);
            (igp.iTimeShow, igp.iAcctiveID) = (0, 0);
            foreach (var _ in new[] { 0, 1, 2 })
            {
                Enable(igp);
                igp.IPG_Click();
            }
            Assert.Equal(new[] { new Uri("https://a.example/") }, opened);
            Assert.Contains(_t.Log.Errors, e => e.Contains("refused to open 'javascript:alert(1)'"));
            Assert.Contains(_t.Log.Warnings, w => w.Contains("banner 2 has no link"));
        }
        finally { Application.UrlOpener = previous; }
    }
}

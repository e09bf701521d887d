using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.igp;

public class IgpTests(IgpFixture fixture) : IgpTestBase(fixture), IClassFixture<IgpFixture>
{
    private static readonly string[] Seeded = ["harbor_tugs", "orchard_hop", "comet_couriers"];

    private static string Pics(params string[] ids) => string.Join(" ", ids.Select(id => $"{id}-image.png|{id}-icon.png"));

    // Each game's two pictures come together, in either order; the games one after another.
    private string PreCacheOrder() => string.Join(" ", Fixture.Pictures().Chunk(2).Select(pair =>
        string.Join("|", pair.OrderBy(p => p.Contains("-icon", StringComparison.Ordinal)))));

    [Fact]
    public void TheListComesAfterTheCloudHasStartedInTheServicesOrderWithAddressesBackToTheBackend()
    {
        var done = 0;
        IGP.OnFetchDone += () => done++;
        IGP.Init();
        T.Step(10);
        Assert.True(IGP.Fetching);
        Assert.Equal(0, Fixture.Count("/igp/game-selections"));

        StartCloud();
        Done(IGP.LastFetch);
        Assert.Equal((false, 1, 1), (IGP.Fetching, done, Fixture.Count("/igp/game-selections")));
        var games = IGP.GameSelectionInfos!;
        Assert.Equal(Seeded, games.Select(g => g.Id));
        Assert.True(IGP.HaveGameSelection);
        var first = games[0];
        Assert.Equal(("Harbor Tugs", "com.tevro.harbortugs", 4.5f), (first.Name, first.Identifier, first.AndroidRankPoint));
        Assert.Equal(Fixture.Backend.BaseUrl + "/igp/images/harbor_tugs-image.png", first.ImageUrl);
        Assert.Equal(Fixture.Backend.BaseUrl + "/igp/images/harbor_tugs-icon.png", first.IconUrl);
    }

    [Theory]
    [InlineData("one", """{"result":0,"data":[{"Id":"a","Name":"A"}]}""", "a", false)]
    [InlineData("none", """{"result":0}""", null, false)]
    [InlineData("othercase", """{"result":0,"data":[{"id":"a","name":"A"},{"Id":"b"}]}""", ",b", true)]
    public void RepliesOfOtherShapes(string probe, string body, string? ids, bool pair)
    {
        Fixture.Canned[probe] = body;
        UseService(Fixture.Backend.BaseUrl + "/probe/" + probe);
        Fetch();
        Assert.Equal(ids, IGP.GameSelectionInfos is { } list ? string.Join(",", list.Select(g => g.Id)) : null);
        Assert.Equal(pair, IGP.HaveGameSelection);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("<html>")]
    [InlineData("null")]
    public void AFailedFetchKeepsTheListLogsOneErrorAndStillEnds(string? answer)
    {
        var probe = "flip" + Guid.NewGuid().ToString("N");
        Fixture.Canned[probe] = """{"data":[{"Id":"a"},{"Id":"b"}]}""";
        UseService(Fixture.Backend.BaseUrl + "/probe/" + probe);
        Fetch();
        if (answer is null) Fixture.Canned.TryRemove(probe, out _);
        else Fixture.Canned[probe] = answer;
        var done = 0;
        IGP.OnFetchDone += () => done++;
        var errors = T.Log.Errors.Count();
        IGP.Init();
        Done(IGP.LastFetch);
        Assert.Equal((false, 1, "a b"), (IGP.Fetching, done, string.Join(" ", IGP.GameSelectionInfos!.Select(g => g.Id))));
        Assert.Equal(errors + 1, T.Log.Errors.Count());
    }

    [Fact]
    public void PreCachingTakesOneGameAtATimeAndASecondRunDownloadsNothing()
    {
        Fetch();
        Assert.Equal(Pics(Seeded), PreCacheOrder());
        // Kept in the file store only: nothing of the pre-caching is in memory.
        Assert.Empty(IGP.imageCacheds);

        T.Dispose();
        Fixture.Forget();
        T = NewRun();
        Fetch();
        Assert.Equal(1, Fixture.Count("/igp/game-selections"));
        Assert.Empty(Fixture.Pictures());
        var image = Done(IGP.GetGameImageAsync(IGP.GameSelectionInfos![0]));
        Assert.Equal((tevro.backend.IgpCatalog.ImageWidth, tevro.backend.IgpCatalog.ImageHeight), (image!.Width, image.Height));
        Assert.Empty(Fixture.Pictures());
    }

    [Fact]
    public void APictureComesFromMemoryThenFromItsFileWithTheSamePixels()
    {
        var game = Game("harbor_tugs", Fixture.Backend.BaseUrl + "/igp/images/harbor_tugs-image.png");
        var downloaded = Done(IGP.GetGameImageAsync(game))!;
        Assert.Same(downloaded, Done(IGP.GetGameImageAsync(game)));
        Assert.Single(Fixture.Pictures());

        T.Dispose();
        T = NewRun();
        var read = Done(IGP.GetGameImageAsync(game))!;
        Assert.Single(Fixture.Pictures());
        Assert.Equal((downloaded.Width, downloaded.Height, downloaded.Format), (read.Width, read.Height, read.Format));
        Assert.Equal(downloaded.Pixels, read.Pixels);
    }

    [Fact]
    public void ALargePictureEntryLastsSevenDaysAndOnlyItDecides()
    {
        Fetch();
        Fixture.Forget();
        var start = T.Clock.UtcNow;

        T.Dispose();
        T = NewRun(start.AddDays(6));
        // The icon's entry is not looked at for a game whose large picture is still good.
        File.Delete(Path.Combine(Folder, "savefiles", "igp_ic_harbor_tugs.json"));
        Fetch();
        Assert.Empty(Fixture.Pictures());

        T.Dispose();
        T = NewRun(start.AddDays(8));
        Fetch();
        // Every large picture is downloaded again; the icons are read from their files whatever their age, but the
        // one whose file is gone.
        Assert.Equal("harbor_tugs-image.png|harbor_tugs-icon.png orchard_hop-image.png comet_couriers-image.png", PreCacheOrder().Replace("orchard_hop-image.png|comet_couriers-image.png", "orchard_hop-image.png comet_couriers-image.png"));
        Assert.True(IGPResourceManager.IsAvailableCached(IGP.GameSelectionInfos![1], IGPResourceManager.Image));
    }

    [Fact]
    public void TwoLoadsOfOnePictureShareOneDownloadAndTheKeyGoesAfterwards()
    {
        var game = Game("harbor_tugs", Fixture.Backend.BaseUrl + "/igp/images/harbor_tugs-image.png");
        var a = IGP.GetGameImageAsync(game);
        var b = IGP.GetGameImageAsync(game);
        Assert.Single(IGPResourceManager.textureCachings);
        Assert.Same(Done(a), Done(b));
        Assert.Single(Fixture.Pictures());
        Assert.Empty(IGPResourceManager.textureCachings);
    }

    private sealed class BrokenStore : ISaveFileStore
    {
        public bool Exists(string id) => false;
        public string? Read(string id) => null;
        public void Write(string id, string text) => throw new IOException("the disk is full");
        public void Delete(string id) { }
    }

    [Theory]
    [InlineData("save")]
    [InlineData("huge")]
    [InlineData("wide")]
    [InlineData("missing")]
    public void WaitersOfAFailedDownloadGetNothingAndTheNextLoadTriesAgain(string failure)
    {
        if (failure == "save") T.Services.Set<ISaveFileStore>(new BrokenStore());
        var address = failure == "save" ? Fixture.Backend.BaseUrl + "/igp/images/harbor_tugs-image.png" : Fixture.Backend.BaseUrl + $"/probe/pictures/{failure}.png";
        var game = Game("g", address);
        var first = IGPResourceManager.LoadTextureAsync(game, IGPResourceManager.Image);
        var waiter = IGPResourceManager.LoadTextureAsync(game, IGPResourceManager.Image);
        Assert.Null(Done(first));
        Assert.Null(Done(waiter));
        Assert.Empty(IGPResourceManager.textureCachings);
        Assert.False(File.Exists(Path.Combine(Folder, "savefiles", "igp_img_g.json")));
        Assert.Null(Done(IGPResourceManager.LoadTextureAsync(game, IGPResourceManager.Image)));
        Assert.Equal(2, Fixture.Requests.Count(p => p.EndsWith(failure == "save" ? "harbor_tugs-image.png" : failure + ".png", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("C:\\x")]
    [InlineData("ünïcode")]
    public void AnIdFromTheServerReachesTheStoreOnlyAsAPlainName(string id)
    {
        var file = IGPResourceManager.FileId(Game(id), IGPResourceManager.Icon);
        Assert.Matches("^igp_ic_[A-Za-z0-9_-]+$", file);
        Assert.NotEqual(file, IGPResourceManager.FileId(Game(id + "x"), IGPResourceManager.Icon));
        Assert.Equal("igp_img_comet_couriers", IGPResourceManager.FileId(Game("comet_couriers"), IGPResourceManager.Image));
        if (id.Length > 0) Assert.Throws<ArgumentException>(() => new SaveFileFolder(Folder).Write("igp_ic_" + id, "x"));
        Assert.Empty(Directory.Exists(Path.GetDirectoryName(Folder)!) ? Directory.GetFiles(Path.GetDirectoryName(Folder)!, "*passwd*") : []);
    }

    [Fact]
    public void AnEntryThatIsNotAPictureIsDroppedAndDownloadedAgain()
    {
        var store = T.Services.Get<ISaveFileStore>();
        store.Write("igp_img_harbor_tugs", """{"base64":"AAAA","width":640,"height":360,"format":4,"expiredTime":"2099-01-01T00:00:00Z"}""");
        var game = Game("harbor_tugs", Fixture.Backend.BaseUrl + "/igp/images/harbor_tugs-image.png");
        Assert.False(IGPResourceManager.IsAvailableCached(game, IGPResourceManager.Image));
        Assert.False(store.Exists("igp_img_harbor_tugs"));
        Assert.NotNull(Done(IGP.GetGameImageAsync(game)));
    }

    [Theory]
    [InlineData("com.tevro.orchardhop", "https://play.google.com/store/apps/details?id=com.tevro.orchardhop")]
    [InlineData("a&id=evil#x", "https://play.google.com/store/apps/details?id=a%26id%3Devil%23x")]
    [InlineData("", null)]
    public void TheStorePageIsAnHttpsPageOfThePackage(string identifier, string? opened)
    {
        var urls = Opened(() => IGP.OpenStore(new IGPGameInfo { Identifier = identifier }));
        Assert.Equal(opened is null ? [] : [opened], urls);
    }

    [Theory]
    [InlineData("https://tevro.example/privacy", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("; rm -rf ~", false)]
    public void OnlyWebAddressesOfThePolicyOpen(string link, bool opens)
    {
        var card = T.Object("Card").AddComponent<UIGameSelectionInfo>();
        card.policyButton = T.Object("Policy", card.SceneObject).AddComponent<KitButton>();
        T.Step();
        card.SetData(new IGPGameInfo { Id = "x", PolicyLink = link });
        var urls = Opened(() => card.policyButton.OnClick.Invoke());
        Assert.Equal(opens ? [link] : [], urls);
    }

    private static string[] Opened(Action act)
    {
        var opened = new List<string>();
        var previous = Application.UrlOpener;
        Application.UrlOpener = u => { opened.Add(u.AbsoluteUri); return true; };
        try { act(); }
        finally { Application.UrlOpener = previous; }
        return opened.ToArray();
    }
}

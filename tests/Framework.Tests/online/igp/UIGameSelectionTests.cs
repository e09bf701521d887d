using tevro.engine;
using tevro.testkit;

namespace tevro.tests.online.igp;

public class UIGameSelectionTests(IgpFixture fixture) : IgpTestBase(fixture), IClassFixture<IgpFixture>
{
    private UIGameSelection Panel(bool withParts = true)
    {
        var o = T.Object("Panel");
        o.SetActive(false);
        var panel = o.AddComponent<UIGameSelection>();
        panel.game1 = Card(o, "Game 1", withParts);
        panel.game2 = Card(o, "Game 2", withParts);
        return panel;
    }

    private UIGameSelectionInfo Card(SceneObject parent, string name, bool withParts)
    {
        var card = T.Object(name, parent).AddComponent<UIGameSelectionInfo>();
        card.nameText = T.Object("Name", card.SceneObject).AddComponent<Label>();
        card.gameImage = T.Object("Picture", card.SceneObject).AddComponent<Image>();
        card.gameIcon = T.Object("Icon", card.SceneObject).AddComponent<Image>();
        if (!withParts) return card;
        card.storeText = T.Object("Store", card.SceneObject).AddComponent<Label>();
        card.androidNode = T.Object("Android", card.SceneObject);
        card.androidNode.SetActive(false);
        card.iOSNode = T.Object("iOS", card.SceneObject);
        var stars = T.Object("Stars", card.SceneObject);
        for (var i = 0; i < 5; i++) T.Object("Star " + i, stars).AddComponent<Image>();
        card.rankPoint = stars.AddComponent<UIGameRankPoint>();
        card.rankPoint.Reset();
        return card;
    }

    private static bool Shown(UIGameSelection panel) => panel.game1!.SceneObject.ActiveSelf && panel.game2!.SceneObject.ActiveSelf;

    private void Serve(params string[] ids)
    {
        var probe = "p" + Guid.NewGuid().ToString("N");
        Fixture.Canned[probe] = "{\"data\":[" + string.Join(",", ids.Select(id =>
            $"{{\"Id\":\"{id}\",\"Name\":\"Game {id}\",\"AndroidRankPoint\":3.7,\"ImageUrl\":\"{Fixture.Backend.BaseUrl}/igp/images/harbor_tugs-image.png\"}}")) + "]}";
        UseService(Fixture.Backend.BaseUrl + "/probe/" + probe);
    }

    [Fact]
    public void EnablingAgainDuringAFetchLeavesOneHandlerAndTheFetchShowsTwoDifferentGames()
    {
        Serve("a", "b");
        StartCloud();
        var panel = Panel();
        IGP.Init();
        panel.SceneObject.SetActive(true);
        Assert.Equal((true, false, 1), (panel.fechtDoneListenning, Shown(panel), IGP.FetchDoneHandlers));
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        panel.SceneObject.SetActive(true);
        Assert.Equal(1, IGP.FetchDoneHandlers);

        Done(IGP.LastFetch);
        Assert.Equal((false, true, 0), (panel.fechtDoneListenning, Shown(panel), IGP.FetchDoneHandlers));
        var names = new[] { panel.game1!.nameText!.Text, panel.game2!.nameText!.Text };
        Assert.Equal(["Game a", "Game b"], names.Order());
        Done(IGP.PreCaching);
        T.StepUntil(() => panel.game1.gameImage!.Picture is not null, maxFrames: 200_000);
        Assert.Equal(["Google Play", "Google Play"], new[] { panel.game1.storeText!.Text, panel.game2.storeText!.Text });
        Assert.True(panel.game1.androidNode!.ActiveSelf && !panel.game1.iOSNode!.ActiveSelf);
        Assert.Equal([1f, 1f, 1f, 0.7f, 0f], panel.game1.rankPoint!.stars.Select(s => MathF.Round(s.FillAmount, 3)));
    }

    [Fact]
    public void APanelDisabledDuringTheFetchAndEnabledAfterShowsAtOnce()
    {
        Serve("a", "b", "c");
        StartCloud();
        var panel = Panel(withParts: false);
        IGP.Init();
        panel.SceneObject.SetActive(true);
        panel.SceneObject.SetActive(false);
        Assert.Equal((false, 0), (panel.fechtDoneListenning, IGP.FetchDoneHandlers));
        Done(IGP.LastFetch);
        panel.SceneObject.SetActive(true);
        Assert.True(Shown(panel));
        Assert.NotEqual(panel.game1!.gameInfo!.Id, panel.game2!.gameInfo!.Id);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithoutTwoGamesTheCardsStayHidden(int games)
    {
        Serve(Enumerable.Range(0, games).Select(i => "g" + i).ToArray());
        Fetch();
        var panel = Panel();
        panel.SceneObject.SetActive(true);
        Assert.False(panel.game1!.SceneObject.ActiveSelf || panel.game2!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(5f, new[] { 1f, 1, 1, 1, 1 })]
    [InlineData(4f, new[] { 1f, 1, 1, 1, 0 })]
    [InlineData(2.5f, new[] { 1f, 1, 0.5f, 0, 0 })]
    [InlineData(4.5f, new[] { 1f, 1, 1, 1, 0.5f })]
    [InlineData(0f, new[] { 0f, 0, 0, 0, 0 })]
    [InlineData(-1f, new[] { 0f, 0, 0, 0, 0 })]
    [InlineData(9f, new[] { 1f, 1, 1, 1, 1 })]
    public void StarsFillFromTheRating(float rating, float[] fills)
    {
        var row = T.Object("Stars");
        for (var i = 0; i < 5; i++) T.Object("Star " + i, row).AddComponent<Image>();
        var rank = row.AddComponent<UIGameRankPoint>();
        rank.Reset();
        rank.SetValue(rating);
        Assert.Equal(fills, rank.stars.Select(s => s.FillAmount));
        Assert.All(rank.stars, s => Assert.Equal((ImageType.Filled, FillMethod.Horizontal, FillOrigin.Left), (s.Type, s.FillMethod, s.FillOrigin)));
    }
}

using System.Globalization;
using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public sealed class CollectDemoSceneTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public CollectDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        CollectDemoScene.Register();
        _t.Game.Scenes.Load(CollectDemoScene.Name);
    }

    public void Dispose() => _t.Dispose();

    // The file as the writes asked for so far leave it.
    private static byte[]? SavedFile(string path)
    {
        Assert.True(LocalData.WaitForWrites());
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private string Shown(string counter) => _t.Game.FindObject(counter + " Counter")!.GetComponent<UICurrency>()!.valueText!.Text;

    [Fact]
    public void TheOpeningRewardsFlyIntoTheirCountersOnceBothPopupsHaveClosedAndNothingIsSaved()
    {
        _t.Step();
        var path = LocalData.PathOf(typeof(UserCurrency));
        var saved = SavedFile(path);
        var coin = UserCurrency.Get("Coin")!.Value;
        var cash = UserCurrency.Get("Cash")!.Value;
        _t.StepSeconds(0.9);
        Assert.Equal(1, UIKit.For(_t.Game).Popups.QueueCount);
        Assert.Equal(coin + 250, UserCurrency.Get("Coin")!.Value);
        Assert.Equal(((long)coin).ToString(CultureInfo.InvariantCulture), Shown("Coin"));

        _t.StepSeconds(1.2);
        Assert.Equal(0, UIKit.For(_t.Game).Popups.QueueCount);
        Assert.Contains(_t.Game.FindObject("Collect Coin Counter")!.Children, c => c.ActiveSelf);
        _t.StepSeconds(3);

        Assert.Equal(((long)coin + 250).ToString(CultureInfo.InvariantCulture), Shown("Coin"));
        Assert.Equal(((long)cash + 5).ToString(CultureInfo.InvariantCulture), Shown("Cash"));
        Assert.Equal(saved, SavedFile(path));
        Assert.Empty(_t.Log.Errors);
    }
}

using System.Numerics;
using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public sealed class PagesDemoSceneTests : IDisposable
{
    private static readonly Vector2 Centre = new(270, 480);
    private readonly TestGame _t = TestGame.Create();

    public PagesDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        PagesDemoScene.Register();
        _t.Game.Scenes.Load(PagesDemoScene.Name);
        _t.StepSeconds(0.5);
    }

    public void Dispose() => _t.Dispose();

    private UIPages Pages => _t.Game.FindAll<UIPages>().Single();

    private RecycledList List(string page) => _t.Game.FindObject("Views")!.Find("Pages/Contents/" + page + "/List")!.GetComponent<RecycledList>()!;

    private void Drag(Vector2 by)
    {
        _t.Game.Input.PressPointer(Centre);
        _t.Step();
        for (var i = 1; i <= 10; i++)
        {
            _t.Game.Input.MovePointer(Centre + by * i / 10);
            _t.Step();
        }
        _t.Game.Input.ReleasePointer(Centre + by);
        _t.StepSeconds(1);
    }

    [Fact]
    public void AVerticalSwipeScrollsTheCarsAndASidewaysOneChangesThePage()
    {
        var cars = List("CARS");
        Assert.Equal(PagesDemoScene.Cars, cars.Count);
        Assert.InRange(cars.AliveCount, 8, 11);

        Drag(new Vector2(0, 200));
        Assert.True(cars.Position > 300);
        Assert.Equal(0, Pages.CurrTabIndex);

        Drag(new Vector2(-200, 0));
        Assert.Equal(1, Pages.CurrTabIndex);
        var quests = List("QUESTS");
        Assert.Equal(PagesDemoScene.Quests, quests.Count);
        Assert.Equal(150 + 4 + 190 + 4, quests.OffsetOf(2));
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void TheTrucksTabShowsASidewaysListThatScrollsWithTheFinger()
    {
        Pages.TabItems[2].button!.PerformClick();
        _t.StepSeconds(1);
        var trucks = List("TRUCKS");
        Assert.Equal(ListAxis.Horizontal, trucks.Axis);
        Assert.InRange(trucks.AliveCount, 3, 5);
        // The last page hands a leftward swipe to the list it holds.
        Drag(new Vector2(-200, 0));
        Assert.Equal(2, Pages.CurrTabIndex);
        Assert.True(trucks.Position > 300);
    }
}

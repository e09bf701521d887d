using System.Numerics;
using tevro.engine;
using tevro.tests.core;

namespace tevro.tests.main;

public sealed class TutorialControllerTests : IDisposable
{
    private readonly SessionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static List<int> Runs(IEnumerable<bool> states)
    {
        var runs = new List<int>();
        bool? last = null;
        foreach (var s in states)
        {
            if (s == last) runs[^1]++;
            else runs.Add(1);
            last = s;
        }
        return runs;
    }

    private List<bool> Watch(SceneObject sprite, int frames) =>
        Enumerable.Range(0, frames).Select(_ => { _f.T.Step(); return sprite.ActiveSelf; }).ToList();

    [Fact]
    public void TheHintBlinksTapHereUntilTheGoldIsThereThenBuyThisOnTheRowUntilTheCarIsOwned()
    {
        var hint = TutorialController.Build(MainGameView.Ins!.SceneObject);
        Assert.Same(hint, TutorialController.Instance);
        var row = _f.T.Game.FindFirst<CarRecycledList>()!.VisibleHolders.Select(h => h.ui!).Single(r => r.index == TutorialController.FirstCar);
        var buy = row.m_itemBuyButton!;
        _f.Core.m_playerGold = 0;

        hint.ShowTutorialBeginer(new Vector2(100, 200), 50, row);
        Assert.Equal(TutorialController.Step.TAP_HERE, hint.m_step);
        Assert.True(hint.SceneObject.ActiveSelf && hint.m_tapHere!.ActiveSelf);
        Assert.False(hint.m_buyThis!.ActiveSelf);
        Assert.Equal(new Vector2(120, 130), hint.m_tapHere.Transform.LocalPosition);

        var runs = Runs(Watch(hint.m_tapHere, 45));
        Assert.All(runs.Skip(1).SkipLast(1), r => Assert.Equal(TutorialController.BlinkFrames, r));
        Assert.Equal(TutorialController.Step.TAP_HERE, hint.m_step);

        _f.Core.m_playerGold = 50;
        _f.T.Step();
        Assert.Equal(TutorialController.Step.BUY_THIS, hint.m_step);
        Assert.False(hint.m_tapHere.ActiveSelf);
        runs = Runs(Watch(hint.m_buyThis, 45));
        Assert.All(runs.Skip(1).SkipLast(1), r => Assert.Equal(TutorialController.BlinkFrames, r));
        Assert.Equal(buy.Transform.Position + TutorialController.BuyThisOffset, hint.m_buyThis.Transform.Position);

        _f.Core.m_ownCars[TutorialController.FirstCar] = 1;
        _f.T.Step(2);
        Assert.Equal(TutorialController.Step.NONE, hint.m_step);
        Assert.False(hint.m_buyThis.ActiveSelf || hint.m_tapHere.ActiveSelf);
    }
}

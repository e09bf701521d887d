using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core;

public sealed class GameBrokerTests : IDisposable
{
    private sealed class Recorder : IObserver
    {
        public readonly List<(IObservable data, string[] scopes)> Calls = new();
        public void OnNotify(IObservable data, string[] scopes) => Calls.Add((data, scopes));
    }

    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void WithoutAGameCoreNothingIsAnnouncedAndUnsubscribingMakesNoBroker()
    {
        GameBroker.Unsubscribe(new Recorder());
        Assert.Null(_t.Game.FindFirst<GameBroker>());

        var recorder = new Recorder();
        var handled = 0;
        GameBroker.Subscribe(recorder, GameBroker.kLevelUp);
        GameBroker.Subscribe(GameBroker.kLevelUp, _ => handled++, notifyInstant: true);
        GameBroker.Notify(GameBroker.kLevelUp);
        Assert.Empty(recorder.Calls);
        Assert.Equal(0, handled);
    }

    [Fact]
    public void AnnouncementsCarryTheGameCoreToTheScopesSubscribed()
    {
        var core = _t.Object("Game").AddComponent<GameManager>();
        var recorder = new Recorder();
        var handled = new List<GameManager>();
        Action<GameManager> handler = handled.Add;

        GameBroker.Subscribe(recorder, GameBroker.kLevelUp);
        Assert.Same(core, Assert.Single(recorder.Calls).data);
        GameBroker.Subscribe(GameBroker.kLevelUp, handler, notifyInstant: false);
        Assert.Empty(handled);

        GameBroker.Notify("Other");
        GameBroker.Notify(GameBroker.kLevelUp);
        Assert.Equal(2, recorder.Calls.Count);
        Assert.Equal([core], handled);

        GameBroker.Unsubscribe(recorder);
        GameBroker.Unsubscribe(GameBroker.kLevelUp, handler);
        GameBroker.Notify(GameBroker.kLevelUp);
        Assert.Equal(2, recorder.Calls.Count);
        Assert.Single(handled);
    }
}

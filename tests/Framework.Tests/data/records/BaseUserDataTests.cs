using tevro.testkit;
using tevro.tests.data.save;

namespace tevro.tests.data.records;

public class BaseUserDataTests
{
    private sealed class Screen : IObserver
    {
        public readonly List<string> Seen = new();
        public void OnNotify(IObservable data, string[] scopes) => Seen.Add(string.Join("|", scopes));
    }

    [Fact]
    public void SubscribersAreToldAtOnceAndOnEveryChangeOfTheirScopes()
    {
        using var t = TestGame.Create();
        var data = Wallet.Ins!;
        var screen = new Screen();
        var handled = new List<BaseUserData>();
        data.Subscribe(screen, "Gold", "Gem");
        data.Subscribe("Gold", handled.Add);
        data.Subscribe("Gem", handled.Add, notify: false);
        Assert.Equal(new[] { "Gold|Gem" }, screen.Seen);
        Assert.Single(handled);

        data.DirtyAndNotify("Gold");
        Assert.True(data.dirty);
        data.SaveAndNotify("Gem");
        Assert.False(data.dirty);
        data.Notify("Other");
        data.Unsubscribe(screen);
        data.Unsubscribe("Gold", handled.Add);
        data.Notify("Gold", "Gem");

        Assert.Equal(new[] { "Gold|Gem", "Gold", "Gem" }, screen.Seen);
        Assert.Equal(4, handled.Count);
        Assert.All(handled, d => Assert.Same(data, d));
    }
}

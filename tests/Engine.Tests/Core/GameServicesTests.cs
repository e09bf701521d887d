using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Core;

public class GameServicesTests
{
    private interface IGreeter { string Hello(); }

    private sealed class Greeter(string word) : IGreeter, IDisposable
    {
        public bool Disposed;
        public string Hello() => word;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void AServiceIsPutInPlaceOrMadeOnceOnFirstUseAndAMissingOneNamesItsType()
    {
        using var t = TestGame.Create();
        var services = t.Services;
        var error = Assert.Throws<InvalidOperationException>(() => services.Get<IGreeter>());
        Assert.Contains("IGreeter", error.Message);
        Assert.Null(services.Find<IGreeter>());

        var made = 0;
        services.SetFactory<IGreeter>(_ => { made++; return new Greeter("made"); });
        Assert.Equal(0, made);
        Assert.Equal("made", services.Get<IGreeter>().Hello());
        Assert.Same(services.Get<IGreeter>(), GameServices.Current.Get<IGreeter>());
        Assert.Equal(1, made);

        services.Set<IGreeter>(new Greeter("double"));
        Assert.Equal("double", services.Get<IGreeter>().Hello());
        Assert.True(services.Remove<IGreeter>());
        Assert.Null(services.Find<IGreeter>());
    }

    [Fact]
    public void ServicesGoWithTheirGameAndOnlyWhatTheGameMadeIsDisposed()
    {
        var handedIn = new Greeter("handed in");
        Greeter? made = null;
        using (var first = TestGame.Create())
        {
            first.Services.Set<IGreeter>(handedIn);
            first.Services.SetFactory(_ => made = new Greeter("made"));
            _ = first.Services.Get<Greeter>();
        }
        Assert.True(made!.Disposed);
        Assert.False(handedIn.Disposed);

        var next = TestGame.Create();
        Assert.Null(next.Services.Find<IGreeter>());
        Assert.Null(next.Services.Find<Greeter>());
        next.Dispose();
        Assert.Throws<InvalidOperationException>(() => GameServices.Current);
    }
}

using tevro.testkit;

namespace tevro.tests.data;

public class GameCurrenciesTests
{
    [Fact]
    public void TheWrappersForwardToTheWalletAndFollowItWhenItIsDeleted()
    {
        using var t = TestGame.Create();
        Cash.AddValue(5);
        Money.SetValue(7);
        Assert.Equal((5d, 0d, 0d, 7d), (Cash.Value, Coin.Value, Exp.Value, Money.Value));
        Assert.Same(UserCurrency.Get("Cash"), Cash.Currency);

        var before = Cash.Currency;
        LocalData.DeleteAll();
        Assert.NotSame(before, Cash.Currency);
        Assert.Equal(0d, Cash.Value);
    }
}

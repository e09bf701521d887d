using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.shop;

public class PriceConfigTests
{
    [Theory]
    [InlineData(10, 0.25f, 2)]   // 2.5 goes to the even 2
    [InlineData(10, 0.35f, 4)]   // 3.5 goes to the even 4
    [InlineData(1, 0.5f, 0)]
    [InlineData(3, 0.5f, 2)]
    [InlineData(-5, 0.5f, -2)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(100, 5f, 500)]
    [InlineData(16_777_217, 1f, 16_777_216)] // single precision drops the lowest digit before rounding
    [InlineData(0, 0.8f, 0)]
    public void ScalingMultipliesInSinglePrecisionAndRoundsHalfToEven(long value, float factor, long expected)
    {
        var price = new PriceConfig(7, value);
        var scaled = price * factor;
        Assert.Equal((7, expected), (scaled.currencyId, scaled.value));
        Assert.Equal(value, price.value);
        Assert.NotSame(price, scaled);
    }

    [Theory]
    [InlineData(100, 5f, 0.8f, 400)] // a count, then a discount
    [InlineData(3, 0.5f, 3f, 6)]     // 1.5 -> 2, then 6; rounding once would give 4.5 -> 4
    [InlineData(1, 0.5f, 3f, 0)]     // 0.5 -> 0, then 0; rounding once would give 1.5 -> 2
    public void EachScalingStepIsRoundedOnItsOwn(long value, float first, float second, long expected) =>
        Assert.Equal(expected, (new PriceConfig(1, value) * first * second).value);

    [Fact]
    public void APriceNamesItsCurrency()
    {
        using var t = TestGame.Create();
        var cash = GameDefinitionAsset.Ins!.FindCurrencyByName("Cash")!;
        var price = new PriceConfig(cash.id, 25);
        Assert.Same(cash, price.Currency);
        Assert.Equal("Cash", price.CurrencyName);
        Assert.Equal("Cash - 25", price.ToString());

        var unknown = new PriceConfig();
        Assert.Equal((-1, 10L), (unknown.currencyId, unknown.value));
        Assert.Null(unknown.Currency);
        Assert.Equal(" - 10", unknown.ToString());
    }
}

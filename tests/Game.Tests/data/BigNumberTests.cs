using System.Numerics;

namespace tevro.tests.data;

/// <summary>The number type's arithmetic, comparison, power, percentage and conversions.</summary>
public class BigNumberTests
{
    private static BigNumber N(string text) =>
        BigNumber.TryParse(text, out var n) ? n : throw new ArgumentException("test value unreadable: " + text);

    private static readonly string One33 = "1" + new string('0', 32) + "1"; // 34 digits, odd last

    [Theory]
    [InlineData("0.1", "+", "0.2", "3E-1")]
    [InlineData("5", "-", "7", "-2E+0")]
    [InlineData("1e20", "-", "1e20", "0.0E+0")]
    [InlineData("-1.5", "+", "1.5", "0.0E+0")]
    [InlineData("1e33", "+", "1", "1.000000000000000000000000000000001E+33")]
    [InlineData("1e34", "+", "1", "1E+34")]
    [InlineData("1e33", "-", "1", "9.99999999999999999999999999999999E+32")]
    [InlineData("1e40", "-", "1", "1E+40")]
    [InlineData("1e100", "-", "1e50", "1E+100")]
    [InlineData("1e300", "+", "1", "1E+300")]
    [InlineData("1", "+", "5e-34", "1E+0")]
    [InlineData("1.000000000000000000000000000000001", "+", "5e-34", "1.000000000000000000000000000000002E+0")]
    [InlineData("1", "+", "5.0000001e-34", "1.000000000000000000000000000000001E+0")]
    [InlineData("-2", "+", "-3.5", "-5.5E+0")]
    [InlineData("1.5e3", "*", "2", "3E+3")]
    [InlineData("-4", "*", "2.5", "-1E+1")]
    [InlineData("1e200", "*", "1e200", "1E+400")]
    [InlineData("1e-5", "*", "1e5", "1E+0")]
    [InlineData("10", "/", "4", "2.5E+0")]
    [InlineData("-6", "/", "3", "-2E+0")]
    [InlineData("1", "/", "3", "3.333333333333333333333333333333333E-1")]
    [InlineData("2", "/", "3", "6.666666666666666666666666666666667E-1")]
    [InlineData("1e300", "/", "1e-300", "1E+600")]
    [InlineData("0", "/", "7", "0.0E+0")]
    public void ArithmeticIsExactUntilTheCapThenRoundsHalfToEven(string a, string op, string b, string expected)
    {
        var (x, y) = (N(a), N(b));
        var result = op switch { "+" => x + y, "-" => x - y, "*" => x * y, _ => x / y };
        Assert.Equal(expected, result.ToString());
    }

    [Fact]
    public void ProductsOfFullMantissasAreRoundedToTheCap()
    {
        var third = BigNumber.One / 3;
        var product = third * third; // 0.111…1 with a rounded last digit
        Assert.Equal("1.111111111111111111111111111111111E-1", product.ToString());
        var exact = BigInteger.Parse(One33) * BigInteger.Parse(One33);
        var rounded = N(One33) * N(One33);
        Assert.Equal(exact.ToString()[..33], rounded.Mantissa.ToString()[..33]);
        Assert.True(rounded.Mantissa.ToString().Length <= BigNumber.MaxDigits);
    }

    [Fact]
    public void IntFloatAndDoubleOperandsActAsTheirNumbers()
    {
        var n = N("1.5e3");
        Assert.Equal(N("1503"), n + 3);
        Assert.Equal(N("1497"), n - 3);
        Assert.Equal(N("4500"), n * 3);
        Assert.Equal(N("4500"), 3 * n);
        Assert.Equal(N("375"), n / 4);
        Assert.Equal(N("1605"), n * 1.07f);
        Assert.Equal(N("1605"), 1.07f * n);
        Assert.Equal(N("1501.1"), n + 1.1f);
        Assert.Equal(N("1498.9"), n - 1.1f);
        Assert.Equal(N("600"), n / 2.5f);
        Assert.Equal(N("1605"), n * 1.07);
        Assert.Equal(N("1500.25"), n + 0.25);
        Assert.Equal(N("750"), n / 2.0);
        Assert.Equal(N("1.5e3"), (BigNumber)1500.0);
        Assert.Equal(N("-1.5e3"), -n);
    }

    [Fact]
    public void DivisionByZeroAndNaNAreRefused()
    {
        Assert.Throws<DivideByZeroException>(() => BigNumber.One / BigNumber.Zero);
        Assert.Throws<DivideByZeroException>(() => BigNumber.Zero.Pow(-1));
        Assert.Throws<ArgumentException>(() => BigNumber.One * float.NaN);
        Assert.Equal(BigNumber.MaxValue, BigNumber.FromDouble(double.PositiveInfinity));
        Assert.Equal(BigNumber.MinValue, BigNumber.FromFloat(float.NegativeInfinity));
    }

    [Fact]
    public void ResultsBeyondTheRangeSaturateOrVanish()
    {
        Assert.Equal(BigNumber.MaxValue, BigNumber.MaxValue * 10);
        Assert.Equal(BigNumber.MaxValue, BigNumber.MaxValue + BigNumber.MaxValue);
        Assert.Equal(BigNumber.MinValue, BigNumber.MaxValue * -2);
        Assert.Equal(BigNumber.MaxValue, N("1e2000000000").Pow(2));
        Assert.Equal(BigNumber.Zero, N("1e-2147483648") * N("1e-10"));
        Assert.Equal(BigNumber.Zero, BigNumber.One / BigNumber.MaxValue / BigNumber.MaxValue);
    }

    [Theory]
    [InlineData("1e300", "1e299", 1)]
    [InlineData("-1", "0", -1)]
    [InlineData("0", "0", 0)]
    [InlineData("-1e300", "-1e299", -1)]
    [InlineData("1.5", "1.50", 0)]
    [InlineData("123", "1.23e2", 0)]
    [InlineData("999", "1e3", -1)]
    [InlineData("1234.5", "1234.4", 1)]
    [InlineData("1.000000000000000000000000000000001e5", "1e5", 1)]
    [InlineData("9.9e9", "1e10", -1)]
    [InlineData("1e-300", "0", 1)]
    [InlineData("-1e-300", "0", -1)]
    public void NumbersCompareByValue(string a, string b, int expected)
    {
        var (x, y) = (N(a), N(b));
        Assert.Equal(expected, Math.Sign(x.CompareTo(y)));
        Assert.Equal(-expected, Math.Sign(y.CompareTo(x)));
        Assert.Equal(expected == 0, x == y);
        if (expected == 0) Assert.Equal(x.GetHashCode(), y.GetHashCode());
        Assert.Equal(expected < 0, x < y);
        Assert.Equal(expected >= 0, x >= y);
    }

    [Fact]
    public void APriceGrowingBySevenPercentStaysSmallAtLevelFiveThousand()
    {
        var factor = BigNumber.FromFloat(1.07f);
        var price = N("150") * factor.Pow(5000);

        // 150 × 107^5000 / 100^5000 exactly, for the leading digits.
        var exact = (150 * BigInteger.Pow(107, 5000)).ToString();
        var digits = price.Mantissa.ToString();
        Assert.True(digits.Length <= BigNumber.MaxDigits);
        Assert.Equal(exact[..30], digits[..30]);
        Assert.Equal(exact.Length - 1 - 10000, price.ScientificExponent);

        // A level at a time, as the garage rows grow it, lands on the same leading digits.
        var stepped = N("150");
        for (var level = 0; level < 5000; level++) stepped *= 1.07f;
        Assert.Equal(exact[..28], stepped.Mantissa.ToString()[..28]);
        Assert.Equal(price.ScientificExponent, stepped.ScientificExponent);
    }

    [Theory]
    [InlineData("2", 10, "1.024E+3")]
    [InlineData("2", 0, "1E+0")]
    [InlineData("0", 0, "1E+0")]
    [InlineData("-3", 3, "-2.7E+1")]
    [InlineData("10", -2, "1E-2")]
    [InlineData("1.5", 2, "2.25E+0")]
    public void PowersBySquaring(string value, int exponent, string expected) =>
        Assert.Equal(expected, N(value).Pow(exponent).ToString());

    [Theory]
    [InlineData("25", "200", 12.5)]
    [InlineData("1e300", "2e300", 50)]
    [InlineData("3", "0", 0)]
    [InlineData("0", "5", 0)]
    [InlineData("-1", "4", -25)]
    [InlineData("1e10", "1e-10", 1e22)]
    [InlineData("1", "1e500", 0)]
    public void APercentageOfAnotherNumber(string part, string whole, double expected) =>
        Assert.Equal(expected, N(part).PercentOf(N(whole)), 9);

    [Fact]
    public void AHugeRatioSaturatesAsAPercentage() =>
        Assert.Equal(double.MaxValue, N("1e500").PercentOf(N("1")));

    [Theory]
    [InlineData("1234.5", 1234.5)]
    [InlineData("0.1", 0.1)]
    [InlineData("-2.5e-3", -0.0025)]
    [InlineData("1e400", double.MaxValue)]
    [InlineData("-1e400", double.MinValue)]
    [InlineData("1e-400", 0)]
    [InlineData("1.7976931348623157e308", double.MaxValue)]
    public void ToDoubleGivesTheNearestDoubleAndSaturates(string value, double expected) =>
        Assert.Equal(expected, N(value).ToDouble());

    [Fact]
    public void AnIntegerOfAnySizeIsRoundedToTheCap()
    {
        var big = BigInteger.Pow(3, 200);
        var n = new BigNumber(big);
        Assert.Equal(big.ToString().Length - 1, n.ScientificExponent);
        Assert.Equal(big.ToString()[..33], n.Mantissa.ToString()[..33]);
        Assert.Equal(BigNumber.Zero, new BigNumber(BigInteger.Zero));
    }

    [Fact]
    public void WideDigitCountsAreRightAtEveryPowerOfTen()
    {
        for (var k = 0; k <= WideInteger.MaxDigits; k++)
        {
            var p = WideInteger.Pow10(k);
            Assert.Equal(k + 1, p.DigitCount());
            if (k > 0) Assert.Equal(k, p.Subtract(new WideInteger(1, 0, 0, 0)).DigitCount());
            if (k > 38) continue;
            Assert.Equal(k + 1, BigNumber.DigitCount((UInt128)BigInteger.Pow(10, k)));
            if (k > 0) Assert.Equal(k, BigNumber.DigitCount((UInt128)BigInteger.Pow(10, k) - 1));
        }
    }

    [Fact]
    public void ArithmeticAgreesWithExactIntegerArithmetic()
    {
        var random = new Random(11);
        for (var i = 0; i < 3_000; i++)
        {
            var (a, b) = (RandomInteger(random), RandomInteger(random));
            Check(BigInteger.Parse(a) + BigInteger.Parse(b), N(a) + N(b));
            Check(BigInteger.Parse(a) - BigInteger.Parse(b), N(a) - N(b));
            Check(BigInteger.Parse(a) * BigInteger.Parse(b), N(a) * N(b));
        }

        static void Check(BigInteger exact, BigNumber actual) => Assert.Equal(new BigNumber(exact), actual);
    }

    // Up to 30 digits with a sign and trailing zeros, so sums line up at many offsets.
    private static string RandomInteger(Random random)
    {
        var digits = new char[random.Next(1, 31)];
        for (var c = 0; c < digits.Length; c++) digits[c] = (char)('0' + random.Next(10));
        return (random.Next(2) == 0 ? "-" : "") + new string(digits) + new string('0', random.Next(0, 30));
    }
}

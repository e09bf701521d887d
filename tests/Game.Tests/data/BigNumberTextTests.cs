using System.Numerics;
using tevro;

namespace tevro.tests.data;

/// <summary>The number type's exponent text, its reading of number texts, and the plain and short forms.</summary>
public class BigNumberTextTests
{
    private static BigNumber N(string text) =>
        BigNumber.TryParse(text, out var n) ? n : throw new ArgumentException("test value unreadable: " + text);

    [Theory]
    [InlineData("5", "5E+0")]
    [InlineData("1234.5", "1.2345E+3")]
    [InlineData("-1500", "-1.5E+3")]
    [InlineData("0.05", "5E-2")]
    [InlineData("1", "1E+0")]
    [InlineData("10", "1E+1")]
    [InlineData("0", "0.0E+0")]
    [InlineData("-0", "0.0E+0")]
    [InlineData("000120.0500", "1.2005E+2")]
    [InlineData("123456789012345678901234567890123456789", "1.234567890123456789012345678901235E+38")]
    public void TheExponentTextHasTheSignificantDigitsAndTheScientificExponent(string value, string expected) =>
        Assert.Equal(expected, N(value).ToString());

    [Fact]
    public void IntegersWriteTheirExponentTextToo() =>
        Assert.Equal(("5E+0", "-1.5E+3", "-9.223372036854775808E+18"),
            (new BigNumber(5).ToString(), new BigNumber(-1500).ToString(), new BigNumber(long.MinValue).ToString()));

    [Theory]
    [InlineData("1.2345E+3")]
    [InlineData("1234.5")]
    [InlineData("1,2345e3")]
    [InlineData("  1234.5 \t")]
    [InlineData("+1234.5")]
    [InlineData("12345e-1")]
    [InlineData("0001234.50000")]
    [InlineData("0.0012345E6")]
    public void TextsOfTheSameValueReadAlike(string text)
    {
        Assert.True(BigNumber.TryParse(text, out var n));
        Assert.Equal(N("1234.5"), n);
        Assert.Equal("1.2345E+3", n.ToString());
    }

    [Theory]
    [InlineData(null, "0.0E+0")]
    [InlineData("", "0.0E+0")]
    [InlineData("   ", "0.0E+0")]
    [InlineData("000", "0.0E+0")]
    [InlineData("-1.5e3", "-1.5E+3")]
    [InlineData("1.5-", "-1.5E+0")]
    [InlineData(".5", "5E-1")]
    [InlineData("5.", "5E+0")]
    [InlineData("1E5", "1E+5")]
    [InlineData("0x1F", "3.1E+1")]
    [InlineData("0XfF", "2.55E+2")]
    [InlineData("%101", "5E+0")]
    [InlineData("9e2147483647", "9E+2147483647")]
    [InlineData("1e-2147483648", "1E-2147483648")]
    public void OtherReadableTexts(string? text, string expected)
    {
        Assert.True(BigNumber.TryParse(text, out var n));
        Assert.Equal(expected, n.ToString());
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1.2.3")]
    [InlineData("1,234,567")]
    [InlineData("12a")]
    [InlineData("1e")]
    [InlineData("1e+")]
    [InlineData("1e5.5")]
    [InlineData("1e99999999999")]
    [InlineData("1e 5")]
    [InlineData("e5")]
    [InlineData("-")]
    [InlineData(".")]
    [InlineData("+-5")]
    [InlineData("0x")]
    [InlineData("0xZZ")]
    [InlineData("%102")]
    [InlineData("12e2147483647")]
    [InlineData("1.5e-2147483648")]
    [InlineData("NaN")]
    [InlineData("∞")]
    public void UnreadableTextIsAFailureWithZero(string text)
    {
        Assert.False(BigNumber.TryParse(text, out var n));
        Assert.Equal(BigNumber.Zero, n);
        Assert.Equal(BigNumber.Zero, BigNumber.ParseOrZero(text));
    }

    [Fact]
    public void NoTextEverThrows()
    {
        var random = new Random(31);
        const string alphabet = "0123456789.,+-eExX% aZ\u0000\u00e9";
        for (var i = 0; i < 20_000; i++)
        {
            var chars = new char[random.Next(0, 24)];
            for (var c = 0; c < chars.Length; c++) chars[c] = alphabet[random.Next(alphabet.Length)];
            BigNumber.TryParse(new string(chars), out _);
        }
        BigNumber.TryParse(new string('9', 100_000) + "." + new string('9', 100_000), out var long1);
        Assert.Equal("1E+100000", long1.ToString());
    }

    [Fact]
    public void DigitsPastTheCapAreRoundedHalfToEven()
    {
        var digits = "1" + new string('0', 32);
        Assert.Equal(N(digits + "10"), N(digits + "14"));
        Assert.Equal(N(digits + "20"), N(digits + "15"));
        Assert.Equal(N(digits + "20"), N(digits + "25"));
        Assert.Equal(N(digits + "3000000"), N(digits + "2500001"));
    }

    [Fact]
    public void EveryNumberReadsBackFromItsExponentText()
    {
        var random = new Random(7);
        for (var i = 0; i < 2_000; i++)
        {
            var digits = new char[random.Next(1, BigNumber.MaxDigits + 1)];
            for (var c = 0; c < digits.Length; c++) digits[c] = (char)('0' + random.Next(10));
            var n = N((random.Next(2) == 0 ? "-" : "") + new string(digits) + "e" + random.Next(-400, 400));
            Assert.True(BigNumber.TryParse(n.ToString(), out var back));
            Assert.Equal(n, back);
            if (Math.Abs(n.ScientificExponent) < 60) Assert.Equal(n, N(n.ToPlainString()));
        }
        Assert.Equal(BigNumber.MaxValue, N(BigNumber.MaxValue.ToString()));
        Assert.Equal(BigNumber.MinValue, N(BigNumber.MinValue.ToString()));
    }

    [Theory]
    [InlineData("0", "0.0")]
    [InlineData("7", "7")]
    [InlineData("1234.5", "1234.5")]
    [InlineData("-1500", "-1500")]
    [InlineData("0.05", "0.05")]
    [InlineData("-0.5", "-0.5")]
    [InlineData("1e20", "100000000000000000000")]
    [InlineData("123.456e1", "1234.56")]
    public void ThePlainDecimalText(string value, string expected) => Assert.Equal(expected, N(value).ToPlainString());

    [Theory]
    [InlineData("0", "0.00")]
    [InlineData("7", "7.00")]
    [InlineData("1.5", "1.50")]
    [InlineData("100", "100.00")]
    [InlineData("123", "123.00")]
    [InlineData("1000", "1.00K")]
    [InlineData("1234", "1.23K")]
    [InlineData("12345.678", "12.34K")]
    [InlineData("999999", "999.99K")]
    [InlineData("1000000", "1.00M")]
    [InlineData("1234567", "1.23M")]
    [InlineData("1e12", "1.00T")]
    [InlineData("1e15", "1.00aa")]
    [InlineData("1e18", "1.00ab")]
    [InlineData("1.999999e3", "1.99K")]
    [InlineData("0.05", "0.05")]
    [InlineData("0.001", "0.00")]
    [InlineData("1.23456", "1.23")]
    [InlineData("1e90", "1.00az")]
    [InlineData("1e93", "1.00ba")]
    [InlineData("2.5e300", "2.50dr")]
    [InlineData("-123", "-123.00")]
    [InlineData("-1234", "-1.23K")]
    [InlineData("-0.5", "-0.50")]
    public void TheShortFormCutsToThreeDigitsAndNamesTheThousands(string value, string expected) =>
        Assert.Equal(expected, N(value).ToShortString());

    [Theory]
    [InlineData("1234567", 6, 0, "1,234K")]
    [InlineData("999999", 6, 0, "999,999")]
    [InlineData("1234567.89", 7, 1, "1,234,567.8")]
    [InlineData("1234.5", 2, 2, "1234.5")]
    [InlineData("12345", 3, 0, "12K")]
    [InlineData("12345", 3, 5, "12.34500K")]
    public void TheShortFormTakesOtherDigitAndDecimalCounts(string value, int digits, int decimals, string expected) =>
        Assert.Equal(expected, N(value).ToShortString(digits, decimals));

    [Fact]
    public void TheSuffixesRunOnIntoThreeLettersAndBeyond()
    {
        Assert.Equal("1.00zz", N("1e" + 3 * (4 + 676)).ToShortString());
        Assert.Equal("1.00aaa", N("1e" + 3 * (5 + 676)).ToShortString());
        Assert.Equal("1.00aaaa", N("1e" + 3 * (5 + 676 + 17576)).ToShortString());
        var huge = N("1e2000000000").ToShortString();
        Assert.StartsWith("100.00", huge);
        Assert.Matches("^100\\.00[a-z]{7}$", huge);
        // Its plain text would be two billion characters: refused, not attempted.
        Assert.Throws<InvalidOperationException>(() => N("1e2000000000").ToPlainString());
    }

    [Fact]
    public void TheShortFormMatchesTheTextFormatterOnThePlainText()
    {
        var random = new Random(3);
        for (var i = 0; i < 3_000; i++)
        {
            var digits = new char[random.Next(1, 20)];
            for (var c = 0; c < digits.Length; c++) digits[c] = (char)('0' + random.Next(10));
            var n = N(new string(digits) + "e" + random.Next(-12, 40));
            var plain = n.ToPlainString();
            foreach (var (d, dec) in new[] { (3, 2), (6, 0), (4, 3), (2, 0) })
                Assert.Equal(ShortNumber.Format(plain, d, dec), n.ToShortString(d, dec));
        }
    }

    [Theory]
    [InlineData("12345.678", 3, 2, "12.34K")]
    [InlineData("-1e15", 3, 2, "-1.00aa")]
    [InlineData("0", 3, 2, "0.00")]
    [InlineData("123456", 6, 0, "123,456")]
    public void TheShortFormWrittenIntoCharactersIsTheShortText(string value, int digits, int decimals, string expected)
    {
        Span<char> into = stackalloc char[32];
        Assert.True(N(value).TryFormatShort(into, out var written, digits, decimals));
        Assert.Equal(expected, into[..written].ToString());
        // Too little room, or the plain form asked for: nothing written.
        Assert.False(N(value).TryFormatShort(into[..(expected.Length - 1)], out written, digits, decimals));
        Assert.False(N(value).TryFormatShort(into, out _, 2, decimals));
        Assert.Equal(0, written);
    }

    [Fact]
    public void FloatsEnterAsTheirShortestTextWithoutBinaryNoise()
    {
        Assert.Equal("1.07E+0", BigNumber.FromFloat(1.07f).ToString());
        Assert.Equal("1.50", BigNumber.FromFloat(1.5f).ToShortString());
        Assert.Equal("2.01", BigNumber.FromFloat(2.01f).ToShortString());
        Assert.Equal("1.15", BigNumber.FromFloat(1.15f).ToShortString());
        Assert.Equal("2.10", (3 * BigNumber.FromFloat(0.7f)).ToShortString());
        Assert.Equal("1.50K", (BigNumber.FromDouble(0.1) * 15_000).ToShortString());
        Assert.Equal("3.0000000000000004E-1", BigNumber.FromDouble(0.1 + 0.2).ToString());
    }
}

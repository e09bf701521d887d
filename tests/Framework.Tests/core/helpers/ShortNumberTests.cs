/*
 * Checks that ShortNumber shortens large numbers by whole thousands and names them with a suffix.
 */
namespace tevro.tests.core.helpers;

public class ShortNumberTests
{
    /// <summary>
    /// Digits limits the whole part, and decimals are cut, not rounded: 999999 gives 999.99K, not
    /// 1.00M. With six digits allowed, 1234567 loses only one group of thousands and becomes
    /// 1,234K.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2, "0.00")]
    [InlineData(7, 3, 2, "7.00")]
    [InlineData(1.5, 3, 2, "1.50")]
    [InlineData(123, 3, 2, "123.00")]
    [InlineData(1234, 3, 2, "1.23K")]
    [InlineData(12345.678, 3, 2, "12.34K")]
    [InlineData(999999, 3, 2, "999.99K")]
    [InlineData(1234567, 3, 2, "1.23M")]
    [InlineData(1e12, 3, 2, "1.00T")]
    [InlineData(1e15, 3, 2, "1.00aa")]
    [InlineData(1e18, 3, 2, "1.00ab")]
    [InlineData(5, 6, 0, "5")]
    [InlineData(999999, 6, 0, "999,999")]
    [InlineData(1234567, 6, 0, "1,234K")]
    [InlineData(2.75, 6, 0, "2")]
    [InlineData(1234, 2, 0, "1234")]
    public void CutsToTheDigitsAndNamesTheThousands(double value, int digits, int decimals, string expected) =>
        Assert.Equal(expected, ShortNumber.Format(value, digits, decimals));

    [Fact]
    public void TheTwoLetterSuffixesRunOutIntoThreeLetters()
    {
        // Index 5 is "aa", 5 + 676 the first three-letter one.
        Assert.Equal("1zz", ShortNumber.Format("1" + new string('0', 3 * (4 + 676)), 3, 0));
        Assert.Equal("1aaa", ShortNumber.Format("1" + new string('0', 3 * (5 + 676)), 3, 0));
    }
}

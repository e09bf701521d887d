/*
 * Checks that ProtectedInt, ProtectedLong and ProtectedFloat give back exactly what was stored,
 * including at the limits of their types, after repeated reads and from a copy. A default value
 * reports itself as null and still reads as zero.
 */
using System.Globalization;

namespace tevro.tests.core.safe;

public sealed class ProtectedValueTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntsReadBackAndAdd(int value)
    {
        ProtectedInt p = value;
        Assert.Equal(value, (int)p);
        // The sum wraps as plain int arithmetic does: int.MaxValue + 3 gives -2147483646.
        Assert.Equal(unchecked(value + 3), p + 3);
        Assert.Equal(value, (int)p); // reading masks the bytes again
        Assert.False(p.IsNull);
    }

    [Theory]
    [InlineData(5_000_000_000L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void LongsReadBack(long value)
    {
        var p = new ProtectedLong(value);
        Assert.Equal(value, (long)p);
        Assert.Equal(value.ToString(CultureInfo.CurrentCulture), p.ToString());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0f)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(1.5f)]
    public void FloatsReadBackWithTheSameBits(float value)
    {
        ProtectedFloat p = value;
        // Bits are compared because -0f equals 0f as a number, so a lost sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(p));
        Assert.Equal(value + 1f, p + 1f);
    }

    [Fact]
    public void DefaultValuesAreNullAndReadZero()
    {
        Assert.True(default(ProtectedInt).IsNull);
        Assert.True(default(ProtectedFloat).IsNull);
        Assert.True(default(ProtectedLong).IsNull);
        Assert.Equal(0, (int)default(ProtectedInt));
        Assert.Equal(0L, (long)default(ProtectedLong));
    }

    [Fact]
    public void CopiesReadTheSameValueAndTextUsesTheFormat()
    {
        ProtectedInt a = 1234;
        var b = a;
        // The copy is read first: the masking that follows a read must not make the value it was
        // copied from unreadable.
        Assert.Equal(1234, (int)b);
        Assert.Equal(1234, (int)a);
        Assert.Equal("01234", a.ToString("D5"));
        Assert.Equal(1.25f.ToString("F1", CultureInfo.CurrentCulture), new ProtectedFloat(1.25f).ToString("F1"));
    }
}

/*
 * Checks the mixed helpers in Helper: duration text, the xorshift generator, 2D rotation and
 * SHA-256. The generator keeps its state in static fields and seeds itself on first use, so it is
 * reset before and after each test case.
 */
using System.Numerics;
using tevro.engine;

namespace tevro.tests.core.helpers;

public sealed class HelperTests : IDisposable
{
    public HelperTests() => Helper.ResetRandom();

    public void Dispose() => Helper.ResetRandom();

    /// <summary>
    /// Fractions are cut, never rounded up, so 86399.999 stays below a day. The sign is dropped,
    /// and hours and days appear only once reached: 90061 is 86400 + 3600 + 60 + 1. NaN reads as
    /// zero, and values too large are held at TimeSpan.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(5.99, "00:05")]
    [InlineData(0, "00:00")]
    [InlineData(3600, "01:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86399.999, "23:59:59")]
    [InlineData(86400, "1d 00:00:00")]
    [InlineData(90061, "1d 01:01:01")]
    [InlineData(8640000, "100d 00:00:00")]
    [InlineData(-59.5, "00:59")]
    [InlineData(-90061, "1d 01:01:01")]
    [InlineData(double.NaN, "00:00")]
    [InlineData(double.PositiveInfinity, "10675199d 02:48:05")]
    [InlineData(double.NegativeInfinity, "10675199d 02:48:05")]
    [InlineData(1e300, "10675199d 02:48:05")]
    public void ToHourFormat(double seconds, string expected) => Assert.Equal(expected, Helper.ToHourFormat(seconds));

    [Fact]
    public void TheXorshiftStepIsThirtyTwoBitSignedWithSignPropagatingShifts()
    {
        Helper.GetARandomNumber(); // the first call seeds the state; set it afterwards
        (Helper.Randx, Helper.Randy, Helper.Randz, Helper.Randw) = (1, 2, 3, 4);
        // With t = x ^ (x << 11), the result is w ^ (w >> 19) ^ t ^ (t >> 8). For x = 1 and w = 4,
        // t is 2049 and t >> 8 is 8, so the result is 4 ^ 2049 ^ 8 = 2061.
        Assert.Equal(2061, Helper.GetARandomNumber());
        Assert.Equal(6175, Helper.GetARandomNumber());

        (Helper.Randx, Helper.Randy, Helper.Randz, Helper.Randw) = (-5, 7, int.MinValue, -123456789);
        // The negative w makes the kind of shift matter: a zero-filling w >> 19 would give another
        // first number.
        Assert.Equal([123464227, 123458295, 2027672092], new[] { Helper.GetARandomNumber(), Helper.GetARandomNumber(), Helper.GetARandomNumber() });
    }

    [Fact]
    public void TheFirstCallSeedsFromTheSharedStreamAndKeepsW()
    {
        Helper.Randw = 99;
        GameRandom.Seed(5);
        var first = Helper.GetARandomNumber();
        Assert.NotEqual(0, Helper.Randx | Helper.Randy | Helper.Randz);

        Helper.ResetRandom();
        // W is not drawn from the stream, so it must be set again for the second run to match the
        // first.
        Helper.Randw = 99;
        GameRandom.Seed(5);
        Assert.Equal(first, Helper.GetARandomNumber());
        Assert.Equal(0, RandomDraws.Count(() => Helper.GetARandomNumber()));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, -90)]
    [InlineData(-1, 0, 90)]
    [InlineData(0, -1, -180)]
    [InlineData(0, 0, -90)]
    [InlineData(0.000001f, 0, -90)]
    public void Rotate2DPointsUpFromEndTowardsStart(float dx, float dy, float degrees)
    {
        var end = new Vector3(2, 3, 7);
        // The depth differs by 5 as well, which must not tilt the result: X and Y of the
        // quaternion stay 0.
        var q = Helper.Rotate2D(end + new Vector3(dx, dy, 5), end);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // q and -q describe the same rotation, so the sign of the dot product is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f, $"{q} is not {expected}");
        Assert.Equal(0f, q.X);
        Assert.Equal(0f, q.Y);
    }

    [Fact]
    public void GenerateSHA256IsUpperCaseHexAndSaysSo()
    {
        using var log = Log.Capture();
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", Helper.GenerateSHA256("abc"));
        // A character outside ASCII pins the text encoding used before hashing.
        Assert.Equal("4A99557E4033C3539DE2EB65472017CAD5F9557F7A0625A09F1C3F6E2BA69C4C", Helper.GenerateSHA256("é"));
        Assert.Contains("Generating SHA256 hash", log.Texts);
    }
}

/*
 * Checks a float interval with its membership, random draws, overlap, interpolation, text and JSON
 * forms, along with MathExt.Clamp on long values. Most cases sit on an edge, such as swapped
 * bounds, zero length or a parameter outside its span. Draws come from GameRandom, which the tests
 * seed themselves or watch through RandomDraws.Count.
 */
using Newtonsoft.Json;
using tevro.engine;

namespace tevro.tests.core.ext;

public sealed class RangeTests
{
    [Fact]
    public void ValidateOrdersTheBoundsAndInRangeIncludesBothEnds()
    {
        var r = new Range(3, 1);
        // The constructor keeps the bounds as given, so between 3 and 1 nothing is in range until
        // Validate has swapped them.
        Assert.False(r.InRange(2));
        r.Validate();
        Assert.Equal(Range.By(1, 3), r);
        Assert.True(r.InRange(3));
        Assert.True(r.InRange(1));
        Assert.False(r.InRange(3.0001f));
        Assert.Equal(2f, r.Length);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(7f, 7)]
    public void RandomIntOfAnEmptyRangeRoundsHalfToEvenWithoutDrawing(float bound, int expected)
    {
        var value = 0;
        // Halves go to the even neighbour, 2.5 to 2 and 3.5 to 4, and equal bounds cost no draw.
        Assert.Equal(0, RandomDraws.Count(() => value = new Range(bound, bound).RandomInt()));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void RandomDrawsStayInsideAndReachBothEnds()
    {
        var ints = new HashSet<int>();
        // 400 seeds make it practically certain that 1, 2 and 3 all occur, which shows that the
        // upper bound is included.
        for (var seed = 0; seed < 400; seed++)
        {
            GameRandom.Seed(seed);
            ints.Add(new Range(1, 3).RandomInt());
            var f = new Range(-1, 1).Random();
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, ints);
        // Unlike RandomInt, Random draws once even when both bounds are equal.
        Assert.Equal(1, RandomDraws.Count(() => new Range(5, 5).Random()));
    }

    /// <summary>
    /// Each row is laid over 0 to 10: 5 to 20 shares 5 to 10, length 5, while 11 to 12 misses and
    /// gives 0, not a negative length.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 5)]
    [InlineData(11, 12, 0)]
    [InlineData(2, 3, 1)]
    [InlineData(-5, 15, 10)]
    public void IntersectValueIsTheOverlapLength(float min, float max, float expected) =>
        Assert.Equal(expected, new Range(0, 10).IntersectValue(new Range(min, max)));

    [Fact]
    public void InterpolationClampsItsParameter()
    {
        // A range of zero length has nothing to divide by and answers 0.
        Assert.Equal(0f, new Range(4, 4).InverLerp(9));
        var r = new Range(0, 10);
        Assert.Equal(1f, r.InverLerp(15));
        Assert.Equal(0f, r.InverLerp(-5));
        Assert.Equal(0.25f, r.InverLerp(2.5f));
        Assert.Equal(10f, r.Lerp(2));
        Assert.Equal(0f, r.Lerp(-1));
        Assert.Equal(5f, r.Lerp(0.5f));
    }

    [Fact]
    public void TextAndStoredForm()
    {
        Assert.Equal("(0, 1.5)", new Range(0, 1.5f).ToString());
        var holder = JsonConvert.DeserializeObject<Holder>("""{"range":{"min":1.5,"max":4}}""", Assets.ConfigSettings)!;
        Assert.Equal(new Range(1.5f, 4), holder.range);
        // The exact text also shows that nothing beyond min and max is written, Length included.
        Assert.Equal("""{"range":{"min":1.5,"max":4.0}}""", JsonConvert.SerializeObject(holder, Assets.ConfigSettings));
    }

    /// <summary>
    /// In the first row the minimum 10 lies above the maximum 0, and the maximum wins.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0, 0)]
    [InlineData(-3, 0, 10, 0)]
    [InlineData(12, 0, 10, 10)]
    [InlineData(long.MinValue, long.MinValue, long.MaxValue, long.MinValue)]
    public void ClampEndsAtTheMaximum(long value, long min, long max, long expected) =>
        Assert.Equal(expected, MathExt.Clamp(value, min, max));

    private sealed class Holder
    {
        public Range range = default;
    }
}

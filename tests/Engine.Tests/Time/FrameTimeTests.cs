/*
 * Steps the frame clock by chosen amounts to check the longest delta, the time scale and the
 * refusal of bad values.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Clock;

public class FrameTimeTests
{
    [Fact]
    public void AStallIsCutToTheLongestDeltaAndTimeScaleChangesApplyFromTheNextFrame()
    {
        using var t = TestGame.Create();
        var time = t.Game.Time;
        time.MaxDeltaTime = 0.1;
        t.Step(dt: 5);
        Assert.Equal(0.1, time.UnscaledDeltaTime, 9);
        Assert.Equal(5, time.RealTime, 9);

        time.TimeScale = 2;
        t.Step(dt: 0.05);
        Assert.Equal(0.1, time.DeltaTime, 9);
        // The cut first frame gives 0.1 at scale 1, and the second adds 0.05 * 2.
        Assert.Equal(0.2, time.ScaledTime, 9);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(0)]
    [InlineData(-1)]
    public void ALongestDeltaThatIsNotPositiveIsRefusedAndTimeGoesOn(double value)
    {
        using var t = TestGame.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Game.Time.MaxDeltaTime = value);
        // Zero is swapped for NaN, so no claim is made about advancing by 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Clock.Advance(value == 0 ? double.NaN : value));
        t.Step();
        Assert.Equal(1.0 / 60.0, t.Game.Time.DeltaTime, 9);
    }
}

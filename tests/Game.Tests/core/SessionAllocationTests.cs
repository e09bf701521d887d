namespace tevro.tests.core;

public sealed class SessionAllocationTests
{
    [Fact]
    public void AFrameOfTheSessionWithNothingChangedAllocatesNothing()
    {
        using var f = new SessionFixture();
        f.T.Step(200);
        // Steady frames allocate in every window; a one-off (the banner's next ask, every 3 s) in one at most.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.T.Step(30);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}

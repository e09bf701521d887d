namespace tevro.tests.core;

public sealed class SessionAllocationTests
{
    [Fact]
    public void AFrameOfTheSessionWithNothingChangedAllocatesNothing()
    {
        using var f = new SessionFixture();
        // Between two banner asks (every 3 s), which make a wait each.
        f.T.Step(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.T.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

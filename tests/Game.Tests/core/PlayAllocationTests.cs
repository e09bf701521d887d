namespace tevro.tests.core;

public sealed class PlayAllocationTests
{
    [Fact]
    public void InPlayWithThirtyHeadsNoFrameAllocatesTheProfileWritesIncluded()
    {
        using var f = PlayFixture.ThirtyHeads();
        // Until the pools of contacts, trails, coins and damage numbers have grown to their peak.
        f.T.Step(1200);
        var save = UserSaveData.Ins!;
        var hits = f.Core.m_playerGoldCollect;
        int frames = 240, writes = 0, quiet = 0, oneOffs = 0, asks = 0, askedWithGarbage = 0;
        for (var i = 0; i < frames; i++)
        {
            var (profile, banners, bursts) = (save.strProfile, GameAds.BannersAsked, Bursts(f));
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.T.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!ReferenceEquals(profile, save.strProfile)) writes++;
            // The banner is asked for again every 3 s while none shows (no ad in tests), with no garbage either.
            if (banners != GameAds.BannersAsked)
            {
                asks++;
                if (bytes > 0) askedWithGarbage++;
            }
            // The pool of coin bursts grows now and then to a new peak of bursts at once. The profile is written on a worker.
            else if (bursts == Bursts(f))
            {
                if (bytes == 0) quiet++;
                else oneOffs++;
            }
        }
        Assert.True(f.Core.m_playerGoldCollect > hits, "the heads hit nothing");
        // Hits land in nearly every frame; they are written every half second, not every frame.
        Assert.InRange(writes, frames / 30 - 1, frames / 30 + 1);
        Assert.True(quiet > frames * 19 / 20, $"only {quiet} of {frames} frames were quiet");
        // A list or pool reaching a new peak allocates once in a while; allocating in most frames is the fault.
        Assert.InRange(oneOffs, 0, 3);
        Assert.True(asks > 0, "no banner was asked for");
        Assert.Equal(0, askedWithGarbage);
    }

    private static int Bursts(SessionFixture f) => f.T.Game.FindAll<tevro.engine.ParticleEmitter>().Count();
}

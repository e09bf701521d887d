/*
 * Checks how stat progress tracks answer lookups: which step a value has reached, what range one
 * level spans, how a linked track's steps are shared out between levels, and how the asset finds,
 * creates and deletes tracks. Track builds a group out of (statValue, requireValue) pairs, and
 * InstallTracks puts groups into the asset that StatProgressAsset.Ins then serves. Tests that go
 * through the asset therefore create a TestGame first and install their tracks before the first
 * lookup.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.progress;

public class ProgressTrackTests
{
    private const int Level = 101, Points = 102, Stars = 103;

    /// <summary>
    /// The default groupId belongs to the Level track, so a step meant for another track has to be
    /// given that track's id, as the Points and Stars steps below are.
    /// </summary>
    private static ProgressDetail Step(int id, int statValue, int requireValue, int groupId = Level) =>
        new() { id = id, name = "s" + id, groupId = groupId, statValue = statValue, requireValue = requireValue };

    /// <summary>
    /// Step ids count from 1 by position, so with the pairs (1, 0), (2, 100), (3, 250) id and
    /// statValue coincide. The group uses Level both as its own id and as its stat id; a test that
    /// must tell those two keys apart builds its group by hand.
    /// </summary>
    private static StatProgressGroupDetail Track(StatProgressType type, bool accumulatable, params (int statValue, int requireValue)[] steps) => new()
    {
        id = Level, statId = Level, progressId = Points, type = type, accumulatable = accumulatable,
        progresses = steps.Select((s, i) => Step(i + 1, s.statValue, s.requireValue)).ToList(),
    };

    private static StatProgressAsset InstallTracks(params StatProgressGroupDetail[] tracks)
    {
        var asset = new StatProgressAsset { groups = tracks.ToList() };
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), asset);
        return asset;
    }

    /// <summary>
    /// The bound is inclusive: 250 reaches a step that requires 250, and 249 does not. With
    /// requirements 0, 300, 100 and the value 350 all three steps qualify, yet step 3 (100) wins
    /// over step 2 (300) because list position decides, not size. Below the first requirement the
    /// result is null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 300, 100 }, 150, 3)] // authored out of order: the last eligible in list order
    [InlineData(new[] { 0, 300, 100 }, 350, 3)]
    [InlineData(new[] { 0, 300, 100 }, 50, 1)]
    [InlineData(new[] { 0, 100, 250 }, 249, 2)]
    [InlineData(new[] { 0, 100, 250 }, 250, 3)]
    [InlineData(new[] { 10, 100, 250 }, 9, null)]
    public void FindByRequireValueTakesTheLastReachedStepInAuthoredOrder(int[] requirements, int value, int? expected)
    {
        var track = Track(StatProgressType.Active, false, requirements.Select((r, i) => (i + 1, r)).ToArray());
        Assert.Equal(expected, track.FindByRequireValue(value)?.id);
    }

    /// <summary>
    /// The upper end is the next step's requirement, or the step's own when it is the last. The
    /// lower end is the step's own requirement on an accumulating Passive track and 0 otherwise, so
    /// level 2 gives 100 to 250 in the first case and 0 to 250 in the second.
    /// </summary>
    [Theory]
    [InlineData(StatProgressType.Passive, true, 2, 100, 250)]
    [InlineData(StatProgressType.Passive, true, 3, 250, 250)]  // the last step: nothing higher follows
    [InlineData(StatProgressType.Passive, true, 1, 0, 100)]
    [InlineData(StatProgressType.Passive, false, 2, 0, 250)]
    [InlineData(StatProgressType.Active, true, 2, 0, 250)]     // accumulating counts only on Passive tracks
    [InlineData(StatProgressType.Active, false, 3, 0, 250)]
    [InlineData(StatProgressType.Passive, true, 9, 0, 0)]      // a level no step stands for has an empty range
    public void GetRangeSpansTheProgressOfOneLevel(StatProgressType type, bool accumulatable, int level, float min, float max)
    {
        using var t = TestGame.Create();
        InstallTracks(Track(type, accumulatable, (1, 0), (2, 100), (3, 250)));
        Assert.Equal(new Range(min, max), StatProgressAsset.Ins!.GetRange(Level, level));
    }

    [Fact]
    public void LinkedStepsFallBetweenTheLevelsOfTheirTrack()
    {
        using var t = TestGame.Create();
        var levels = Track(StatProgressType.Passive, true, (1, 0), (2, 100), (3, 250));
        levels.linkedProgress = true;
        var linked = new StatProgressGroupDetail
        {
            id = Points, statId = Points,
            progresses = { Step(11, 0, 50, Points), Step(12, 0, 100, Points), Step(13, 0, 0, Points), Step(14, 0, 400, Points), Step(15, 0, 249, Points) },
        };
        InstallTracks(levels, linked);

        Assert.Same(linked, levels.LinkedGroup);
        // A level takes linked requirements from its own up to, but not including, the next
        // level's: 100 falls to level 2, not level 1. Results keep the linked list's order, hence
        // 11 (requires 50) before 13 (requires 0).
        Assert.Equal(new[] { 11, 13 }, levels.FindLinkedProgresses(1)!.Select(s => s.id));
        Assert.Equal(new[] { 12, 15 }, levels.FindLinkedProgresses(2)!.Select(s => s.id));
        Assert.Equal(new[] { 14 }, levels.FindLinkedProgresses(3)!.Select(s => s.id)); // the last level has no upper bound
        // An unknown level gives an empty list, while a track that is not Passive gives null, so a
        // caller has to be ready for both.
        Assert.Empty(levels.FindLinkedProgresses(7)!);

        levels.SetType(StatProgressType.Active);
        Assert.Null(levels.FindLinkedProgresses(1));
    }

    [Fact]
    public void ALinkIsFollowedOnlyWhenTheTrackSaysItHasOne()
    {
        using var t = TestGame.Create();
        var levels = Track(StatProgressType.Passive, false, (1, 0), (2, 10));
        var points = new StatProgressGroupDetail { id = Points, statId = Points };
        InstallTracks(levels, points);
        // The Points track is installed and progressId names it, but linkedProgress is still
        // false, so the link is not followed.
        Assert.Null(levels.LinkedGroup);
        Assert.Empty(levels.FindLinkedProgresses(1)!);
        levels.linkedProgress = true;
        levels.progressId = Stars; // no track of that stat
        Assert.Null(levels.LinkedGroup);
        Assert.Empty(levels.FindLinkedProgresses(1)!);
        // The failed lookup above is not remembered: once progressId names an installed track
        // again, the link resolves.
        levels.progressId = Points;
        Assert.Same(points, levels.LinkedGroup);
    }

    [Fact]
    public void StepsKnowTheirTrackAndTheStepAfterThem()
    {
        using var t = TestGame.Create();
        var track = Track(StatProgressType.Active, false, (1, 0), (2, 100), (3, 250));
        InstallTracks(track);
        var (first, last) = (track.progresses[0], track.progresses[2]);

        Assert.Same(track, first.Group);
        Assert.Same(track.progresses[1], first.Next);
        Assert.Equal(100f, first.StepToNext);
        // This read settles the answer for good: it happens before a fourth step is added, and
        // Next goes on returning null afterwards.
        Assert.Null(last.Next);
        Assert.Equal(0f, last.StepToNext);
        track.progresses.Add(Step(9, 4, 400));
        Assert.Null(last.Next); // it remembered being the last
        Assert.Equal("(3,250)", last.ToString());
        Assert.Equal(3, track.Find(3)!.statValue);
        // Stat values must match exactly, so 8 finds nothing, where a search by requirement would
        // settle for the last step reached.
        Assert.Same(track.progresses[1], track.FindByStatValue(2));
        Assert.Null(track.FindByStatValue(8));
    }

    [Fact]
    public void TheAssetFindsTracksAndStepsByStat()
    {
        using var t = TestGame.Create();
        var levels = Track(StatProgressType.Passive, false, (1, 0), (2, 10));
        // Id 900, stat 103 and progress id 101 all differ, so a lookup by the wrong key misses or
        // returns the other track.
        var stars = new StatProgressGroupDetail { id = 900, statId = Stars, progressId = Level, type = StatProgressType.Active, progresses = { Step(21, 1, 5, 900) } };
        var asset = InstallTracks(levels, stars);

        Assert.Equal(new[] { Level, Stars }, asset.StatIds);
        Assert.Same(stars, asset.FindGroup(900));
        Assert.Same(stars, asset.FindGroupByStat(Stars));
        Assert.Same(stars, asset.FindGroupByProgress(Level));
        Assert.Null(asset.FindGroup(Stars));
        Assert.Equal(2, asset.Find(Level, 2)!.id);
        Assert.Equal(21, asset.FindByRequire(Stars, 7)!.id);
        // A known stat without that level gives null, but a stat without a track throws. Points is
        // the progress id of the Level track, and that does not count as having a track.
        Assert.Null(asset.Find(Level, 3));
        foreach (var call in new Action[] { () => asset.Find(Points, 1), () => asset.FindByRequire(Points, 1), () => asset.GetRange(Points, 1) })
            Assert.Equal("Group by stat id does not exists!", Assert.Throws<ArgumentException>(call).Message);
    }

    [Fact]
    public void AuthoringMakesOneTrackPerStat()
    {
        using var t = TestGame.Create();
        var asset = InstallTracks();
        var changes = 0;
        asset.onGroupChanged += () => changes++;
        var stat = new StatDefinition("Stars") { id = Stars, progressType = StatProgressType.Active };

        Assert.Null(asset.CreateGroup(null));
        var track = asset.CreateGroup(stat)!;
        // Asking again returns the existing track and raises no event, which is why the counter
        // still stands at 1.
        Assert.Same(track, asset.CreateGroup(stat));
        Assert.Equal((Stars, Stars, "Stars", StatProgressType.Active, 1), (track.id, track.statId, track.name, track.type, changes));
        stat.progressType = StatProgressType.Passive;
        asset.UpdateProgressType(stat);
        Assert.Equal(StatProgressType.Passive, track.type);
        asset.DeleteGroup(stat);
        Assert.Empty(asset.groups);
        // Creation raised the first event; the type update and the deletion together add just one
        // more.
        Assert.Equal(2, changes);
    }
}

/*
 * Tests the compact level bar, whose range comes from one track and whose lines, cursor and next
 * reward come from another. The constructor installs both tracks: the level track maps levels to
 * the points they start at, and the experience track holds the milestones between them. Build
 * assembles a bar and runs one frame, Points moves both stats, and the tests then step time to see
 * the bar's animation before and after it changes range. Times in the tests are chosen around that
 * change, so they depend on how long the bar takes to run out.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.ui.progress.RoadFixtures;

namespace tevro.tests.ui.progress;

/// <summary>
/// The compact bar over a level track driven by experience points that keep growing (level 1 from 0, 2 from 100, 3 from
/// 300), linked to the experience track whose milestones lie every 25 points up to 100, then every 50.
/// </summary>
public sealed class UserProgressorTests : IDisposable
{
    private const int XpId = 110;
    private readonly TestGame _t = TestGame.Create();

    public UserProgressorTests()
    {
        // Experience points are added to the fixture's schema as a stat of their own, which has to
        // happen before the schema is installed.
        var schema = Schema();
        schema.stats.Add(Stat("Xp", XpId, 0));
        Install(schema);
        // progressId names the stat that drives the levels. In this track statValue is therefore a
        // level and requireValue the points it begins at: level 2 covers 100 to 300.
        var level = new StatProgressGroupDetail
        {
            id = LevelId, statId = LevelId, progressId = XpId, type = StatProgressType.Passive, accumulatable = true, linkedProgress = true,
        };
        foreach (var (lv, points) in new[] { (1, 0), (2, 100), (3, 300) })
            level.progresses.Add(new ProgressDetail { id = lv, groupId = LevelId, statValue = lv, requireValue = points });
        var xp = new StatProgressGroupDetail { id = XpId, statId = XpId, type = StatProgressType.Active };
        // Each reward equals its milestone's points, so a reward of 75 gems tells the tests that
        // the bar picked milestone 75. Milestone 0 gets a reward without currencies.
        foreach (var points in new[] { 0, 25, 50, 75, 100, 150, 200, 250, 300 })
            xp.progresses.Add(new ProgressDetail { id = 100 + points, groupId = XpId, statValue = points, requireValue = points, reward = Gems(points) });
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), new StatProgressAsset { groups = { level, xp } });
    }

    public void Dispose() => _t.Dispose();

    private sealed class Bar
    {
        public required UIUserProgressor View;
        public required RectLayout Container;
        /// <summary>
        /// Includes hidden lines, the first of which is the authored one that serves as the
        /// pattern; Shown keeps the active ones.
        /// </summary>
        public List<RectLayout> Lines => Container.SceneObject.Children.Select(c => (RectLayout)c.Transform).ToList();
        public ProgressIndicator Indicator => View.progressIndicator!;
        public List<RectLayout> Shown => Lines.Where(l => l.SceneObject.ActiveSelf).ToList();
    }

    private Bar Build(bool autoUpdate = true)
    {
        var root = RectLayout.Create("Bar", new SceneObject("Canvas").AddComponent<Canvas>().SceneObject);
        root.SizeDelta = new Vector2(400, 40);
        var bar = root.SceneObject.AddComponent<UIUserProgressor>();
        (bar.stat, bar.autoUpdate, bar.prefix) = (LevelId, autoUpdate, "Lv ");
        bar.target = RectLayout.Create("Label", root.SceneObject).SceneObject.AddComponent<Label>();
        // A marker text: as long as it is still there, the bar has not written its label.
        bar.target.Text = "authored";
        bar.progressIndicator = root.SceneObject.AddComponent<ProgressIndicator>();
        var lines = RectLayout.Create("Lines", root.SceneObject);
        lines.SizeDelta = new Vector2(400, 40);
        // The single line the bar starts from; the others are added by the bar itself.
        RectLayout.Create("Line", lines.SceneObject);
        bar.lineContainer = lines;
        bar.cursor = RectLayout.Create("Cursor", root.SceneObject);
        var reward = RectLayout.Create("Reward", root.SceneObject).SceneObject;
        bar.rewards = reward.AddComponent<UIRewardDetail>();
        RectLayout.Create("Line", reward).SceneObject.AddComponent<UIReward>().amountText = RectLayout.Create("Amount", reward).SceneObject.AddComponent<Label>();
        // The bar gets its first frame once the fields above are set, so stats meant for its first
        // drawing have to be set before Build.
        _t.Step();
        return new Bar { View = bar, Container = lines };
    }

    private static void Points(int level, int xp)
    {
        // Points are written before the level, so that when the level changes the points already
        // lie in its range: for level 2 with 120, between 100 and 300.
        UserData.SetStat(XpId, xp);
        UserData.SetStat(LevelId, level);
    }

    /// <summary>
    /// Reads the minimum, which equals the maximum in these fixtures. It throws if the view holds
    /// no reward with a currency.
    /// </summary>
    private double NextReward(Bar bar) => bar.View.rewards!.RewardDetail!.currencies[0].amount.min;

    [Fact]
    public void TheBarShowsTheLevelsRangeItsMilestonesAndTheNextReward()
    {
        Points(1, 60);
        var bar = Build();
        _t.StepSeconds(0.5);

        // The first drawing is eased in as well, so half a second passes before the value is
        // compared.
        Assert.Equal((0, 100, 60), (bar.Indicator.MinValue, bar.Indicator.MaxValue, bar.Indicator.Value));
        // Four milestones in level 1: three lines at a quarter, half and three quarters, the cursor at the next (75).
        Assert.Equal([-100f, 0, 100], bar.Shown.Select(l => l.AnchoredPosition.X));
        // The pattern line stays hidden and is not one of the three lines shown.
        Assert.False(bar.Lines[0].SceneObject.ActiveSelf);
        // The container is 400 wide with its zero in the middle, so 75 of 100 lies at 300 from the
        // left, which is 100.
        Assert.Equal(new Vector2(100, 0), bar.View.cursor!.AnchoredPosition);
        Assert.Equal(75, NextReward(bar));
        Assert.Equal("authored", bar.View.target!.Text);

        // Every milestone of the level reached: the cursor at the far end; no next reward in the level, the view keeps its own.
        UserData.SetStat(XpId, 90);
        // Read without stepping a frame: the cursor moves as soon as the stat changes. The far end
        // is half of 400 from the middle.
        Assert.Equal(new Vector2(200, 0), bar.View.cursor.AnchoredPosition);
        Assert.Equal(75, NextReward(bar));
    }

    [Fact]
    public void ALevelRiseRunsTheBarToItsEndThenRestartsItInTheNewRange()
    {
        Points(1, 30);
        var bar = Build();
        _t.StepSeconds(0.5);

        Points(2, 120);
        _t.StepSeconds(0.2);
        // After 0.2 seconds the bar is still running to the end of the old range, and the label
        // changes together with the range, not before it.
        Assert.Equal((0, 100), (bar.Indicator.MinValue, bar.Indicator.MaxValue));
        Assert.Equal("authored", bar.View.target!.Text);
        _t.StepSeconds(0.15);
        // 0.35 seconds after the change the bar has restarted in level 2's range, 100 to 300.
        Assert.Equal((100, 300), (bar.Indicator.MinValue, bar.Indicator.MaxValue));
        Assert.Equal("Lv 2", bar.View.target.Text);
        _t.StepSeconds(0.5);
        Assert.Equal(120, bar.Indicator.Value);
        // With 120 points the next milestone on the experience track is 150, and its reward
        // carries the same number.
        Assert.Equal(150, NextReward(bar));

        // A fall runs it to the start, then from the end of the lower range.
        Points(1, 80);
        // Just over 0.3 seconds is enough for the run to the start of level 2's range; level 1's
        // range, 0 to 100, is then in place.
        _t.StepSeconds(0.31);
        Assert.Equal((0, 100), (bar.Indicator.MinValue, bar.Indicator.MaxValue));
        _t.StepSeconds(0.5);
        Assert.Equal(80, bar.Indicator.Value);
        Assert.Equal("Lv 1", bar.View.target.Text);
    }

    [Fact]
    public void ABarThatDoesNotUpdateDrawsOnceAndADestroyedOneStopsFollowing()
    {
        Points(1, 30);
        // Both bars follow the same stats in one game, so the moving one shows that the change
        // really happened while the other stood still.
        var still = Build(autoUpdate: false);
        var live = Build();
        _t.StepSeconds(0.5);
        Assert.Equal(30, still.Indicator.Value);

        Points(2, 150);
        _t.StepSeconds(1);
        Assert.Equal((0, 100, 30), (still.Indicator.MinValue, still.Indicator.MaxValue, still.Indicator.Value));
        Assert.Equal(2, live.View.lastValue);

        SceneObject.Destroy(live.View.SceneObject);
        // The frame lets the destruction take effect before the stats change again.
        _t.Step();
        Points(3, 320);
        _t.StepSeconds(1);
        // The field can still be read on the destroyed component; staying at 2 while the level is
        // 3 shows that it no longer reacts.
        Assert.Equal(2, live.View.lastValue);
        Assert.Empty(_t.Log.Errors);
    }
}

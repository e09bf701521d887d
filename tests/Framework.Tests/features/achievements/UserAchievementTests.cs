/*
 * Tests claiming an achievement through the user's record, both for one that is removed once
 * claimed and for one that stays. Run starts a game on the shared folder and installs the assets
 * before the record is used. The second run opens the same folder, so what it sees of the claim
 * was saved by the first.
 */
using tevro.engine;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.quests.QuestFixtures;

namespace tevro.tests.features.achievements;

public sealed class UserAchievementTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Achievement 41 needs the level stat at 3 and pays 5 coins; 42 has no requirement at all, to
    /// show that this does not make it claimable.
    /// </summary>
    private static AchievementAsset Asset(bool removeOnClaimed)
    {
        var asset = new AchievementAsset();
        asset.AddGroup(new AchievementGroupDetail("Levels") { id = 40 });
        asset.Add(new AchievementDetail("Level 3", 40)
        {
            id = 41, removeOnClaimed = removeOnClaimed, reward = Coins(5),
            require = new StatRequireDetail { statId = LevelId, value = 3 },
        });
        asset.Add(new AchievementDetail("No stat", 40) { id = 42 });
        return asset;
    }

    private tevro.testkit.TestGame Run(bool removeOnClaimed)
    {
        var t = At("2026-03-10 10:00", _folder);
        Install();
        Assets.Override("GameAssets/" + nameof(AchievementAsset), Asset(removeOnClaimed));
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClaimedAchievementPaysOnceAndStaysClaimedAcrossARestart(bool removeOnClaimed)
    {
        using (var t = Run(removeOnClaimed))
        {
            var record = UserAchievement.Ins!;
            var achievement = record.Find(41)!;
            record.Claim(achievement);
            Assert.Equal(90, Coin); // the stat has not reached 3
            Assert.False(record.HaveAchievementReward(40));

            UserData.SetStat(LevelId, 3);
            Assert.True(record.HaveAchievementReward(40));
            record.Claim(achievement);
            // The same object is claimed again, even when the record has already dropped it, and
            // the balance must stay at 90 + 5.
            record.Claim(achievement);

            Assert.Equal(95, Coin);
            Assert.Equal(!removeOnClaimed, record.Contains(41));
            Assert.False(record.HaveAchievementReward(40));
            Assert.False(record.Find(42)!.CanClaim); // no stat reads 0
        }
        using (var t = Run(removeOnClaimed))
        {
            var record = UserAchievement.Ins!;
            Assert.Equal(95, Coin);
            Assert.False(record.HaveAchievementReward(40));
            // The achievement may be missing after the restart only if it is removed on claim; if
            // it is found, it must still be marked claimed.
            if (record.Find(41) is { } kept) Assert.True(kept.Claimed);
            else Assert.True(removeOnClaimed);
        }
    }
}

using tevro.testkit;

namespace tevro.tests.data.records;

public sealed class TutorialAndInviteTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
    }

    [Fact]
    public void TutorialsAreFinishedOnceAndAResetKeepsTheStepReached()
    {
        using var t = TestGame.Create();
        var tutorials = UserTutorial.Ins!;
        var completed = new List<int>();
        tutorials.OnTutorialCompleted += completed.Add;

        Assert.Equal((false, -1), (tutorials.IsTutorialPlayed(7), tutorials.GetCurrentStep(7)));
        tutorials.SetCurrentStep(7, 3);
        tutorials.SetCurrentStep(7, 4);
        Assert.True(tutorials.dirty);
        tutorials.OnTutorialEnd(7);
        tutorials.OnTutorialEnd(7);
        tutorials.OnTutorialEnd(2);
        Assert.Equal(new[] { 7, 2 }, tutorials.tutorialPlayeds);
        Assert.Equal(new[] { 7, 2 }, completed);

        tutorials.dirty = false;
        tutorials.ResetTutorial(7);
        tutorials.ResetTutorial(9);
        Assert.Equal((false, true, 4, true), (tutorials.IsTutorialPlayed(7), tutorials.IsTutorialPlayed(2), tutorials.GetCurrentStep(7), tutorials.dirty));
    }

    [Fact]
    public void TheInviteCountAndClaimsAreAnnouncedOnlyWhenTheyChange()
    {
        using var t = TestGame.Create();
        var social = UserSocialData.Ins!;
        var announced = 0;
        social.Subscribe("", _ => announced++, notify: false);
        var (links, counts) = (0, 0);
        social.OnInviteLinkUpdated += () => links++;
        social.OnInviteCountUpdated += () => counts++;

        UserSocialData.InviteLink = "https://invite/abc";
        UserSocialData.InviteLink = "https://invite/abc";
        UserSocialData.InviteCount = 0;
        UserSocialData.InviteCount = 3;
        Assert.Equal(("https://invite/abc", 3, 2, 1, 1), (UserSocialData.InviteLink, UserSocialData.InviteCount, links, counts, announced));

        Assert.True(social.CanClaimInviteReward(5));
        social.AddClaimedInviteRewards(5);
        social.AddClaimedInviteRewards(5);
        Assert.False(social.CanClaimInviteReward(5));
        Assert.Equal(new[] { 5 }, social.InviteRewardIds);
        Assert.Equal(2, announced);
    }

    [Fact]
    public void BothRecordsReadBackAndANullClaimListLoadsEmpty()
    {
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            var tutorials = UserTutorial.Ins!;
            tutorials.OnTutorialEnd(4);
            tutorials.OnTutorialEnd(1);
            tutorials.SetCurrentStep(6, 2);
            tutorials.Save();
            UserSocialData.InviteLink = "https://invite/\u00e9";
            UserSocialData.InviteCount = 9;
            UserSocialData.Ins!.AddClaimedInviteRewards(5);
            UserSocialData.Ins!.Save();
        }
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            var tutorials = UserTutorial.Ins!;
            Assert.Equal(new[] { 4, 1 }, tutorials.tutorialPlayeds);
            Assert.Equal((2, false), (tutorials.GetCurrentStep(6), tutorials.localOnly));
            Assert.Equal(("https://invite/\u00e9", 9), (UserSocialData.InviteLink, UserSocialData.InviteCount));
            Assert.Equal(new[] { 5 }, UserSocialData.Ins!.InviteRewardIds);
        }
        // Written after the run, whose quit saves every record.
        File.WriteAllBytes(Path.Combine(_folder, SaveFile.FileName(typeof(UserSocialData))), SaveFile.Encode(
            "{\"inviteLink\":\"x\",\"inviteCount\":2,\"InviteRewardIds\":null,\"$type\":\"tevro.UserSocialData\"}", LocalDataConfig.FindPassword()!));
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            var social = UserSocialData.Ins!;
            Assert.Equal(("x", 2), (UserSocialData.InviteLink, UserSocialData.InviteCount));
            Assert.Empty(social.InviteRewardIds);
            Assert.True(social.CanClaimInviteReward(5));
            Assert.Empty(t.Log.Warnings);
        }
    }
}

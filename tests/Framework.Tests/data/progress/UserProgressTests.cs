/*
 * Exercises the player's side of progress tracks: which steps can be claimed, what a claim pays,
 * how the premium track opens, and what survives a reload or a reset. InstallTracks puts a Level
 * track and a Stars track into the asset, and UserProgress.Ins then keeps a group of claim lists
 * for each track found there, so the asset has to be installed first. Unlocking puts a step's id
 * into a claimable list; claiming moves it to the claimed list and pays gems, measured as a
 * difference in GemBalance. Games within one test share a data folder, which lets a later one read
 * what an earlier one saved.
 */
using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.progress;

public sealed class UserProgressTests : IDisposable
{
    private const int Stars = 120;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name keeps tests out
    /// of each other's saves. It is a field because several games in one test must open the same
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-progress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException derives from IOException, so a folder that was never created
        // does not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Amount 0 gives a bundle with no entries instead of a payment of 0, and such a step has
    /// nothing to claim. Equal ends of the range fix the payout, so balances can be compared
    /// exactly.
    /// </summary>
    private static RewardDetail Gems(int amount) =>
        amount == 0 ? new RewardDetail() : new RewardDetail { currencies = { new CurrencyReward { contentId = GemId, amount = new Range(amount, amount) } } };

    /// <summary>
    /// The claim lists hold step ids, not requirements: a 2 in them means the Level step that is
    /// reached at 5.
    /// </summary>
    private static ProgressDetail Step(int id, int requireValue, int free, int premium, int groupId = LevelId) =>
        new() { id = id, groupId = groupId, statValue = id, requireValue = requireValue, reward = Gems(free), premiumReward = Gems(premium) };

    /// <summary>An Active track on Level (steps 1, 5, 10; premium only on the second, free nothing on the third) and, optionally, one on Stars.</summary>
    private static StatProgressGroupDetail InstallTracks(bool withStars = true, bool withLevel = true)
    {
        Install();
        // Each call builds new group and step objects, so after a reload saved ids have to be
        // matched to instances the earlier game never saw.
        var level = new StatProgressGroupDetail
        {
            id = LevelId, statId = LevelId, type = StatProgressType.Active,
            progresses = { Step(1, 1, 5, 0), Step(2, 5, 10, 100), Step(3, 10, 0, 50) },
        };
        var stars = new StatProgressGroupDetail { id = Stars, statId = Stars, progresses = { Step(21, 0, 1, 1, Stars) } };
        var asset = new StatProgressAsset();
        if (withLevel) asset.groups.Add(level);
        if (withStars) asset.groups.Add(stars);
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), asset);
        return level;
    }

    private static double GemBalance => UserCurrency.Get(GemId)!.Value;

    /// <summary>What the core handler does as an Active track's stat moves.</summary>
    private static void RaiseLevel(StatProgressGroupDetail track, int value)
    {
        // The stat is set first because the step is chosen from the value read back. Just the last
        // step reached is passed on, so a jump from 1 to 12 would unlock step 3 and leave out step
        // 2. Below 1 the step is null, which UnlockProgress ignores.
        UserData.SetStat(LevelId, value);
        UserProgress.Ins!.UnlockProgress(track.id, track.FindByRequireValue(UserData.Stat(LevelId).AsInt));
    }

    [Fact]
    public void StepsBecomeClaimableAsTheStatRisesAndAreClaimedOnce()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        var track = InstallTracks();
        var progress = UserProgress.Ins!;
        var group = progress.FindGroup(LevelId)!;
        var unlocked = new List<StatProgressGroup>();
        var claimed = new List<bool>();
        var scopes = new List<string>();
        progress.onUnlocked += unlocked.Add;
        progress.onClaimed += (_, premium) => claimed.Add(premium);
        progress.Subscribe("101", _ => scopes.Add("101"), notify: false);

        // With requirements 1, 5 and 10, the values 1 and 3 both reach step 1, 7 reaches step 2
        // and 12 reaches step 3. The repeat and the empty bundle raise nothing, hence two events
        // for four moves.
        RaiseLevel(track, 1);
        RaiseLevel(track, 3);
        Assert.Equal(new[] { 1 }, group.CanClaims);
        RaiseLevel(track, 7);
        RaiseLevel(track, 12); // step 3's free bundle is empty: nothing to claim there
        Assert.Equal(new[] { 1, 2 }, group.CanClaims);
        Assert.Empty(group.PremiumCanClaims); // the premium track is locked
        Assert.Equal(2, unlocked.Count);
        Assert.True(progress.dirty);

        var before = GemBalance;
        // The first claim pays step 2's 10 gems and the second finds it already claimed, so the
        // balance rises once.
        progress.ClaimReward(LevelId, track.progresses[1], false);
        progress.ClaimReward(LevelId, track.progresses[1], false);
        progress.ClaimReward(LevelId, track.progresses[1], true); // not claimable on the premium track
        Assert.Equal(before + 10, GemBalance);
        Assert.Equal(new[] { 1 }, group.CanClaims);
        Assert.Equal(new[] { 2 }, group.Claimeds);
        Assert.Equal(new[] { false }, claimed);
        // Two unlocks and one claim make three; subscribing with notify: false and the refused
        // claims add no call.
        Assert.Equal(3, scopes.Count);

        progress.UnlockProgress(LevelId, track.progresses[1]); // claimed steps never return to claimable
        Assert.Equal(new[] { 1 }, group.CanClaims);
        Assert.True(group.CanClaimReward(track.progresses[0], false));
        Assert.False(group.CanClaimReward(track.progresses[1], false));
    }

    [Fact]
    public void ThePremiumTrackOpensOnlyOnceUnlocked()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        var track = InstallTracks();
        var progress = UserProgress.Ins!;
        var group = progress.FindGroup(LevelId)!;
        var premiums = 0;
        progress.onPremiumUnlocked += _ => premiums++;

        progress.UnlockProgresses(LevelId, track.progresses, true);
        Assert.Empty(group.PremiumCanClaims); // locked: nothing changes

        // True means the state changed: a repeat gives false, and so does an id without a track.
        // The event is raised for the first call alone.
        Assert.True(progress.UnlockPremium(LevelId));
        Assert.False(progress.UnlockPremium(LevelId));
        Assert.False(progress.UnlockPremium(999));
        Assert.Equal((1, true), (premiums, group.PaidPremium));

        progress.UnlockProgresses(LevelId, track.progresses, true);
        Assert.Equal(new[] { 2, 3 }, group.PremiumCanClaims); // step 1 has no premium reward
        // The last argument of UnlockProgresses picks one side, so the free list stays empty
        // although steps 1 and 2 carry free rewards.
        Assert.Empty(group.CanClaims);

        // With premium unlocked one step unlocks on both tracks; the empty free bundle of step 3 still never counts.
        progress.UnlockProgress(LevelId, track.progresses[2]);
        // Reaching step 3 does not bring in the steps before it: 1 and 2 have free rewards and are
        // still not claimable.
        Assert.Empty(group.CanClaims);
        progress.UnlockProgress(LevelId, track.progresses[0]);
        Assert.Equal(new[] { 1 }, group.CanClaims);

        var before = GemBalance;
        progress.ClaimReward(LevelId, track.progresses[2], true);
        Assert.Equal(before + 50, GemBalance);
        Assert.Equal(new[] { 3 }, group.PremiumClaimeds);
    }

    [Fact]
    public void AStepOfAnotherTrackOrNoStepChangesNothing()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        InstallTracks();
        var progress = UserProgress.Ins!;
        // Cleared here so that the check at the end reflects the calls below and nothing that
        // happened during setup.
        progress.dirty = false;
        var raised = 0;
        progress.onUnlocked += _ => raised++;
        var stars = StatProgressAsset.Ins!.FindGroup(Stars)!;

        progress.UnlockProgress(LevelId, stars.progresses[0]);
        progress.UnlockProgress(LevelId, null);
        progress.UnlockProgress(999, stars.progresses[0]);
        progress.ClaimReward(LevelId, null, false);
        progress.UnlockProgresses(999, stars.progresses, false);
        // The numbers equal those of step 1, so a comparison by id or content would accept it; the
        // step has to be the very object the track holds.
        Assert.False(progress.FindGroup(LevelId)!.UpdateRewardCanClaim(Step(1, 1, 5, 0))); // a look-alike, not the track's own step
        Assert.Equal((0, false), (raised, progress.dirty));
        Assert.Empty(progress.FindGroup(LevelId)!.CanClaims);
        Assert.Null(progress.ResetGroup(999));
    }

    [Fact]
    public void ClaimsAndThePremiumTrackAreKeptAcrossSaveAndReload()
    {
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            var track = InstallTracks();
            var progress = UserProgress.Ins!;
            Assert.Equal(new[] { LevelId, Stars }, progress.groups.Keys);
            // Premium opens before the steps so that unlocking step 2 makes both its 10 and its
            // 100 claimable. The two claims then leave step 1 claimed on the free side, step 2
            // claimed on the premium side, and step 2's free reward still open.
            progress.UnlockPremium(LevelId);
            progress.UnlockProgress(LevelId, track.progresses[0]);
            progress.UnlockProgress(LevelId, track.progresses[1]);
            progress.ClaimReward(LevelId, track.progresses[0], false);
            progress.ClaimReward(LevelId, track.progresses[1], true);
            // Gives Stars some state to lose; without it the empty list in the last game would
            // prove nothing.
            progress.UnlockProgress(Stars, StatProgressAsset.Ins!.FindGroup(Stars)!.progresses[0]);
            progress.Save();
        }
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            var track = InstallTracks();
            var group = UserProgress.Ins!.FindGroup(LevelId)!;
            Assert.True(group.PaidPremium);
            Assert.Equal(new[] { 2 }, group.CanClaims);
            Assert.Equal(new[] { 1 }, group.Claimeds);
            Assert.Empty(group.PremiumCanClaims);
            Assert.Equal(new[] { 2 }, group.PremiumClaimeds);
            Assert.Same(track, group.Detail);

            var before = GemBalance;
            UserProgress.Ins!.ClaimReward(LevelId, track.progresses[0], false); // claimed in the last run
            Assert.Equal(before, GemBalance);
        }
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            // Stars left the asset: the player's state on it goes.
            InstallTracks(withStars: false);
            // This block never calls Save itself, yet the next game finds Stars empty, so the
            // removal lasts even when the track returns to the asset.
            Assert.Equal(new[] { LevelId }, UserProgress.Ins!.groups.Keys);
        }
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            InstallTracks();
            var stars = UserProgress.Ins!.FindGroup(Stars)!;
            Assert.Empty(stars.CanClaims); // a track added to the asset starts empty
            Assert.False(stars.PaidPremium);
        }
    }

    [Fact]
    public void AResetLocksThePremiumTrackAndEmptiesEveryList()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        var track = InstallTracks();
        var progress = UserProgress.Ins!;
        // Premium has to come first, because unlocking premium steps on a locked track does
        // nothing. Before the reset, step 2 is claimable and step 1 claimed on the free side, and
        // 2 and 3 are claimable on the premium side.
        progress.UnlockPremium(LevelId);
        progress.UnlockProgresses(LevelId, track.progresses, false);
        progress.UnlockProgresses(LevelId, track.progresses, true);
        progress.ClaimReward(LevelId, track.progresses[0], false);
        StatProgressGroup? reset = null;
        progress.onReset += g => reset = g;

        var group = progress.ResetGroup(LevelId)!;
        Assert.Same(group, reset);
        Assert.False(group.PaidPremium);
        Assert.Empty(group.CanClaims.Concat(group.Claimeds).Concat(group.PremiumCanClaims).Concat(group.PremiumClaimeds));
        // Step 1 was claimed before the reset and can be claimed again, since the claimed list was
        // emptied too. The group obtained from the reset stays in use: the new unlock shows up in
        // it.
        progress.UnlockProgress(LevelId, track.progresses[0]);
        Assert.Equal(new[] { 1 }, group.CanClaims);
    }
}

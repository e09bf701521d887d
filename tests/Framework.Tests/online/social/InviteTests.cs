using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tests.features.handler;
using tevro.tests.online.auth;

namespace tevro.tests.online.social;

/// <summary>
/// Invites between players signed in to the game's backend on 127.0.0.1: each player has their own connection, and
/// the one game of the test plays whichever player it is told to be.
/// </summary>
public sealed class InviteTests(BackendOnce server) : IClassFixture<BackendOnce>, IDisposable
{
    private sealed record Player(BackendConnection Connection, string Uid, BackendInviteList List, BackendCloudAppServices Links) : IDisposable
    {
        public void Dispose() => Connection.Dispose();
    }

    private readonly LoginFixture _f = new("2026-03-10 10:00");
    private readonly List<Player> _players = new();

    public void Dispose()
    {
        _f.Dispose();
        foreach (var p in _players) p.Dispose();
    }

    private Player NewPlayer()
    {
        var connection = new BackendConnection(server.Backend.BaseUrl);
        var user = new BackendCloudAuth(connection, null).SignInAnonymouslyAsync().GetAwaiter().GetResult();
        var player = new Player(connection, user.UserId, new BackendInviteList(new BackendDocumentDatabase(connection)),
            new BackendCloudAppServices(connection, new DesktopCloudAppServices()));
        _players.Add(player);
        return player;
    }

    /// <summary>The game is this player's from now on: their id, their lists and their link service.</summary>
    private void As(Player p)
    {
        UserData.UserId = p.Uid;
        GameSocial.Invites = p.List;
        _f.Game.Services.Set<ICloudAppServices>(p.Links);
    }

    private T Done<T>(Task<T> task)
    {
        _f.Game.StepUntil(() => task.IsCompleted, maxFrames: 2_000_000, dt: 0.000_001);
        return task.GetAwaiter().GetResult();
    }

    private void Done(Task task) => Done(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return 0; }, TaskScheduler.Default));

    private static void Tiers(params int[] requires)
    {
        var shipped = RewardAsset.Ins!.inviteRewards[0].rewardDetail;
        Assets.Override("GameAssets/" + nameof(RewardAsset), new RewardAsset());
        RewardAsset.Ins!.inviteRewards.AddRange(requires.Select(r => new InviteReward { require = r, rewardDetail = shipped }));
    }

    /// <summary>The player opens the game through the inviter's link, and their arrival has reached the backend.</summary>
    private void Arrive(Player friend, string link)
    {
        As(friend);
        FirebaseManager.ReceivedDynamicLink = new Uri(link);
        GameSocial.CheckInvitedByInviteLink();
        Assert.True(friend.Connection.WaitIdle(TimeSpan.FromSeconds(10)));
    }

    private void Check(Player inviter)
    {
        As(inviter);
        Done(GameSocial.CheckRewardByInviteLinkAsync());
    }

    private static string LongLink(Player p) => ThirdPartyConfig.Ins!.firbaseConfig.dynamicLinkDomain + "/?inviteby=" + p.Uid;

    [Fact]
    public void ArrivalsAreCountedOnceEachTheTierReachedIsOfferedAndEachTierIsClaimedOnce()
    {
        Tiers(1, 3);
        var (ann, bob, cat, dan) = (NewPlayer(), NewPlayer(), NewPlayer(), NewPlayer());
        As(ann);
        var shortLink = Done(GameSocial.GetOrCreateInviteLink());
        Assert.StartsWith(ThirdPartyConfig.Ins!.firbaseConfig.dynamicLinkPrefix + "/", shortLink);
        Assert.Equal(shortLink, UserSocialData.InviteLink);
        Assert.Same(shortLink, Done(GameSocial.GetOrCreateInviteLink()));

        // Bob opens the link twice before Ann's game looks: one arrival.
        Arrive(bob, LongLink(ann));
        Arrive(bob, LongLink(ann));
        Check(ann);
        Assert.Equal((1, 1), (UserSocialData.InviteCount, GameSocial.InviteReward?.require));
        Assert.Empty(Done(ann.List.Read(ann.Uid)));

        Assert.NotNull(GameSocial.ClaimInviteReward());
        Assert.Null(GameSocial.ClaimInviteReward());
        Assert.Null(GameSocial.InviteReward);

        Arrive(cat, LongLink(ann));
        Arrive(dan, LongLink(ann));
        Check(ann);
        Assert.Equal((3, 3), (UserSocialData.InviteCount, GameSocial.InviteReward?.require));
        Assert.NotNull(GameSocial.ClaimInviteReward());
        Assert.False(UserSocialData.Ins!.CanClaimInviteReward(1) || UserSocialData.Ins.CanClaimInviteReward(3));
    }

    [Theory]
    [InlineData(new[] { 5, 1 }, 6, 1)]
    [InlineData(new[] { 1, 5 }, 6, 5)]
    [InlineData(new[] { 1, 5 }, 3, 1)]
    public void TheTierIsTheLastInTheListThatTheCountReaches(int[] tiers, int countBefore, int offered)
    {
        Tiers(tiers);
        var (ann, bob) = (NewPlayer(), NewPlayer());
        As(ann);
        UserSocialData.InviteLink = "made";
        UserSocialData.InviteCount = countBefore;
        Arrive(bob, LongLink(ann));
        Check(ann);
        Assert.Equal((countBefore + 1, offered), (UserSocialData.InviteCount, GameSocial.InviteReward?.require));
    }

    [Fact]
    public void AClaimedTierIsNotOfferedAgainAndAPlayerWithoutALinkReadsNothing()
    {
        Tiers(1);
        var (ann, bob) = (NewPlayer(), NewPlayer());
        Arrive(bob, LongLink(ann));
        Check(ann);
        Assert.Equal(0, UserSocialData.InviteCount);
        Assert.Single(Done(ann.List.Read(ann.Uid)));

        UserSocialData.InviteLink = "made";
        UserSocialData.Ins!.AddClaimedInviteRewards(1);
        Check(ann);
        Assert.Equal(1, UserSocialData.InviteCount);
        Assert.Null(GameSocial.InviteReward);
        Assert.Null(GameSocial.ClaimInviteReward());
    }

    public static TheoryData<string, string> NotAnInviter => new()
    {
        { "own", "the player's own link" },
        { "../Users/x", "a path" },
        { "a/b", "a slash" },
        { "", "an empty id" },
    };

    [Theory]
    [MemberData(nameof(NotAnInviter))]
    public void ALinkThatNamesNoOtherPlayerRegistersNothing(string inviter, string what)
    {
        Tiers(1);
        var invites = new RecordingInvites();
        UserData.UserId = "own";
        GameSocial.Invites = invites;
        FirebaseManager.ReceivedDynamicLink = new Uri("https://invite.example/?inviteby=" + Uri.EscapeDataString(inviter));
        GameSocial.CheckInvitedByInviteLink();
        Assert.True(invites.Added.Count == 0, what);
    }

    [Fact]
    public void ArrivalsWhoseDeleteFailedAreCountedOnlyOnceTheyLeaveTheList()
    {
        Tiers(1);
        var (ann, bob) = (NewPlayer(), NewPlayer());
        Arrive(bob, LongLink(ann));
        As(ann);
        UserSocialData.InviteLink = "made";
        var failing = new RecordingInvites(ann.List) { FailDeletes = 1 };
        GameSocial.Invites = failing;
        Done(GameSocial.CheckRewardByInviteLinkAsync());
        Assert.Equal(0, UserSocialData.InviteCount);
        Assert.Null(GameSocial.InviteReward);

        Done(GameSocial.CheckRewardByInviteLinkAsync());
        Assert.Equal((1, 1), (UserSocialData.InviteCount, GameSocial.InviteReward?.require));
        Done(GameSocial.CheckRewardByInviteLinkAsync());
        Assert.Equal(1, UserSocialData.InviteCount);
    }

    [Fact]
    public void AFailedShortLinkStoresNothingAndSharingPutsTheLinkOnTheClipboard()
    {
        using var signedOut = new BackendConnection(server.Backend.BaseUrl);
        UserData.UserId = "ann";
        _f.Game.Services.Set<ICloudAppServices>(new BackendCloudAppServices(signedOut, new DesktopCloudAppServices()));
        Assert.ThrowsAny<Exception>(() => Done(GameSocial.GetOrCreateInviteLink()));
        Assert.Equal("", UserSocialData.InviteLink);

        Done(GameSocial.ShareViaMessenger("Play with me!", "https://invite.example/l/abc"));
        Assert.Equal("Play with me! https://invite.example/l/abc", Application.Clipboard.Text);
        Assert.Contains("OnShareCallback True clipboard", _f.Game.Log.Texts);
        Assert.False(GameSocial.HasMessenger());
    }

    /// <summary>An invite list that records what is added and may fail its deletes, over another list or none.</summary>
    private sealed class RecordingInvites(IInviteList? inner = null) : IInviteList
    {
        public List<(string inviter, string invited)> Added { get; } = new();
        public int FailDeletes { get; set; }

        public Task Add(string inviterId, string invitedId)
        {
            Added.Add((inviterId, invitedId));
            return inner?.Add(inviterId, invitedId) ?? Task.CompletedTask;
        }

        public Task<IReadOnlyList<InviteRecord>> Read(string inviterId) => inner?.Read(inviterId) ?? Task.FromResult<IReadOnlyList<InviteRecord>>([]);

        public Task Delete(string inviterId, IReadOnlyList<string> recordIds)
        {
            if (FailDeletes-- > 0) return Task.FromException(new DocumentDatabaseException("the store is out of reach"));
            return inner?.Delete(inviterId, recordIds) ?? Task.CompletedTask;
        }
    }
}

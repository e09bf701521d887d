using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.social;

// The fake SDK answers at once: every task here has ended when it is read.
#pragma warning disable xUnit1031
public sealed class FBManagerTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly FakeSocialSdk _sdk = new();
    private int _started;

    public FBManagerTests()
    {
        FBManager.OnInitialized += () => _started++;
        FBManager.Sdk = _sdk;
    }

    public void Dispose() => _t.Dispose();

    private const string Me = """{"id":"7","name":"Ann","picture":{"data":{"url":"https://pics.example/7.png"}}}""";

    [Fact]
    public void AFirstStartRaisesTheEventOnceAndALaterInitOnlyReportsTheActivation()
    {
        FBManager.Ins!.Init();
        FBManager.Ins.Init();
        Assert.Equal((1, 2, true), (_started, _sdk.Activations, FBManager.Initialized));
    }

    [Fact]
    public void TheDesktopsSdkFailsItsStartAndEveryRequestSaysWhy()
    {
        FBManager.Sdk = new DesktopSocialSdk();
        FBManager.Ins!.Init();
        Assert.Equal((0, false, true), (_started, FBManager.Initialized, FBManager.InitializeFailed));
        Assert.Contains("Failed to Initialize the Facebook SDK", _t.Log.Warnings);
        Assert.False(FBManager.Login().Result);
        Assert.Empty(FBManager.GetFriendList().Result);
        Assert.Contains("GetFriendList: " + DesktopSocialSdk.Unavailable, _t.Log.Errors);
    }

    public static TheoryData<SocialResult?, string> FailedLogins => new()
    {
        { null, "Login: Null Response\n" },
        { SocialResult.Failed("no network"), "Login: no network" },
        { SocialResult.Cancel(), "Login: Cancelled" },
        { SocialResult.Reply(""), "Login: empty response" },
    };

    [Theory]
    [MemberData(nameof(FailedLogins))]
    public void ALoginWhoseReplyFailsTheCheckYieldsFalseWithOneLine(SocialResult? reply, string line)
    {
        FBManager.Ins!.Init();
        _sdk.LoginReply = reply;
        Assert.False(FBManager.Login().Result);
        Assert.Equal([line], _t.Log.Errors);
        Assert.Empty(_sdk.Requests);
    }

    [Fact]
    public void ALoginAsksTheFourReadPermissionsLogsTheTokensUserAndPermissionsAndReadsTheProfile()
    {
        FBManager.Ins!.Init();
        _sdk.Answer(FBManager.MyInfoPath, SocialResult.Reply(Me));
        Assert.True(FBManager.Login().Result);
        Assert.Equal(["public_profile", "email", "user_friends", "gaming_user_picture"], _sdk.Logins.Single());
        Assert.Contains("10001", _t.Log.Texts);
        Assert.Contains("public_profile|email", _t.Log.Texts);
        Assert.DoesNotContain(_t.Log.Texts, l => l.Contains("token-text", StringComparison.Ordinal));
        Assert.Equal(("7", "Ann", "https://pics.example/7.png"), (FBManager.MyProfile!.Id, FBManager.MyProfile.Name, FBManager.MyProfile.ImgUrl));

        // A profile read that fails later still signs in, and the profile read before stays.
        _sdk.Answer(FBManager.MyInfoPath, SocialResult.Failed("rate limited"));
        Assert.True(FBManager.Login().Result);
        Assert.Equal("Ann", FBManager.MyProfile!.Name);
        Assert.Contains("GetMyInfoAsync: rate limited", _t.Log.Errors);
    }

    [Fact]
    public void PicturesAndFriendsReadWhatTheRepliesHoldAndNothingElse()
    {
        _sdk.Answer(FBManager.MyInfoPath, SocialResult.Reply("""{"id":7,"name":"Ann"}"""));
        Assert.Equal(("7", ""), (FBManager.GetMyInfoAsync().Result!.Id, FBManager.MyProfile!.ImgUrl));

        _sdk.Answer(FBManager.FriendsPath, SocialResult.Reply("""{"data":[{"id":"1","name":"Bo","picture":{"data":{"url":"u1"}}},"not an object",{"name":"Cy"}]}"""));
        var friends = FBManager.GetFriendList().Result;
        Assert.Equal(["1:Bo:u1", ":Cy:"], friends.Select(f => $"{f.Id}:{f.Name}:{f.ImgUrl}"));
        _sdk.Answer(FBManager.FriendsPath, SocialResult.Reply("""{"paging":{}}"""));
        Assert.Empty(FBManager.GetFriendList().Result);

        Assert.Equal("", FBManager.DeserializePictureURL(SocialJson.ReadObject("""{"picture":{"data":{}}}""")));
        Assert.Equal("", FBManager.DeserializePictureURL("text"));
    }

    [Fact]
    public void AUsersPictureIsAskedOnItsPathAndAReplyWithoutAnAddressGivesNone()
    {
        Assert.Equal("me/picture?g&width=128&height=128&redirect=false", FBManager.PicturePath("me", 128, 128));
        Assert.Equal("1%2F..%2Fme%3Fx/picture?g&width=64&height=32&redirect=false", FBManager.PicturePath("1/../me?x", 64, 32));

        _sdk.Answer(FBManager.PicturePath("me", 128, 128), SocialResult.Reply("""{"data":{"height":128}}"""));
        Assert.Null(FBManager.LoadUserPictureAsync("me", 128, 128).Result);
        Assert.Contains("the reply holds no data.url", _t.Log.Errors);
        Assert.Null(FBManager.LoadUserPictureAsync("nobody", 1, 1).Result);
        Assert.Contains("LoadUserPictureAsync: Null Response\n", _t.Log.Errors);
    }

    [Fact]
    public void PublishActionsNeedALoginWhoseTokenGrantsThem()
    {
        Assert.False(FBManager.HavePublishActions);
        _sdk.CurrentAccessToken = new SocialAccessToken("t", "1", ["public_profile", "publish_actions"]);
        Assert.True(FBManager.HavePublishActions);
    }
}

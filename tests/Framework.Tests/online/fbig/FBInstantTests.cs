using tevro.engine;
using tevro.fbig;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.fbig;

// Every answer here is given on the test's thread: a task is complete when it is read.
#pragma warning disable xUnit1031
public sealed class FBInstantTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly WebRuntime _runtime = new();

    public FBInstantTests() => FBInstantPlugin.Runtime = _runtime;

    public void Dispose() => _t.Dispose();

    private static FBInstantObject Receiver => FBInstantPlugin.fBInstantObject!;
    private const string Query = FBInstantPlugin.MyProfileQuery;

    [Fact]
    public void InitializingTwiceMakesOneKeptReceiverAndStartsTheRuntimeOnce()
    {
        FBInstantPlugin.Initialize();
        FBInstantPlugin.Initialize();
        Assert.Single(_t.Game.FindAll<FBInstantObject>());
        Assert.Equal((FBInstantPlugin.ReceiverName, (bool?)true), (Receiver.Name, Receiver.SceneObject.Scene?.IsKept));
        Assert.Equal(["InitializeJS:"], _runtime.Calls);
        Receiver.Receive("Initialized");
        Assert.Contains("FBInstantObject - Initialized", _t.Log.Texts);
    }

    public static TheoryData<string, string?, string?> GraphAnswers => new()
    {
        // message, argument, what the pending profile query then holds ("pending" while it waits)
        { "OnGraphCallbackDone", Query + """|{"id":"7","name":"p1"}""", "7:p1:no picture" },
        { "OnGraphCallbackDone", Query + """|{"id":"7","picture":{"data":{"width":128,"url":"https://p.example/a|b.png"}}}""", "7::https://p.example/a|b.png" },
        { "OnGraphCallbackDone", Query + "|not JSON", "none" },
        { "OnGraphCallbackDone", Query + "|[1]", "none" },
        { "OnGraphCallbackError", Query + "|Graph error|code 4", "none" },
        { "OnGraphCallbackDone", Query, "pending" },
        { "OnGraphCallbackDone", "/other|{}", "pending" },
        { "OnGraphCallbackDone", null, "pending" },
    };

    [Theory]
    [MemberData(nameof(GraphAnswers))]
    public void AGraphAnswerCompletesThePendingRequestOfItsKeySplitAtTheFirstBarOnly(string message, string? argument, string? outcome)
    {
        FBInstantPlugin.Initialize();
        var profile = FBInstantPlugin.GetMyProfile();
        Assert.Contains("GraphJS:" + Query, _runtime.Calls);
        Receiver.Receive(message, argument);
        Assert.Equal(outcome, !profile.IsCompleted ? "pending" : profile.Result is { } p ? $"{p.id}:{p.name}:{p.picture?.data?.url ?? "no picture"}" : "none");
        if (message == "OnGraphCallbackError") Assert.Contains("Graph error|code 4", _t.Log.Errors);
    }

    [Fact]
    public void ASecondAnswerForTheSameKeyIsIgnoredAndTwoQueriesShareTheOneAnswer()
    {
        FBInstantPlugin.Initialize();
        var first = FBInstantPlugin.GetMyProfile();
        var second = FBInstantPlugin.GetMyProfile();
        Assert.Single(FBInstantPlugin.graphCallbacks);
        Receiver.OnGraphCallbackDone(Query + """|{"id":"1"}""");
        Receiver.OnGraphCallbackDone(Query + """|{"id":"2"}""");
        Assert.Equal(("1", "1"), (first.Result!.id, second.Result!.id));
        Assert.Empty(FBInstantPlugin.graphCallbacks);
    }

    [Fact]
    public void AdAnswersBecomeTheirEventsAndCallsReachTheRuntimeByName()
    {
        var raised = new List<string>();
        FBInstantPlugin.OnInterstitialAdReadyEvent += () => raised.Add("inter ready");
        FBInstantPlugin.OnRewardedAdShowFailedEvent += () => raised.Add("rewarded show failed");
        FBInstantPlugin.OnRewardInterShowSucceededEvent += () => raised.Add("reward inter shown");
        FBInstantPlugin.Initialize();
        foreach (var message in new[] { "OnInterstitialAdLoaded", "OnRewardedAdShowFailed", "OnRewardInterShowSucceeded", "OnBannerShowed", "Nonsense" })
            Receiver.Receive(message);
        Assert.Equal(["inter ready", "rewarded show failed", "reward inter shown"], raised);
        Assert.Contains("FBInstantObject - OnBannerShowed", _t.Log.Texts);
        Assert.Contains("FBInstantObject - unknown message 'Nonsense'", _t.Log.Warnings);

        FBInstantPlugin.LoadRewardInterAd("place-1");
        FBInstantPlugin.ShowRewardInterAd();
        FBInstantPlugin.HideBanner();
        Assert.Equal(["InitializeJS:", "LoadRewardInterJS:place-1", "ShowRewardInterJS:", "HideBannerJS:"], _runtime.Calls);
    }

    [Fact]
    public void OutsideTheWebRuntimeNothingIsSentAndAProfileQueryAnswersNoneAtOnce()
    {
        FBInstantPlugin.Runtime = new NoInstantGamesRuntime();
        var raised = 0;
        FBInstantPlugin.OnInterstitialAdReadyEvent += () => raised++;
        FBInstantPlugin.Initialize();
        FBInstantPlugin.LoadInterstitial("place");
        FBInstantPlugin.ShowInterstitial();
        var profile = FBInstantPlugin.GetMyProfile();
        _t.Step(5);
        Assert.True(profile.IsCompletedSuccessfully);
        Assert.Null(profile.Result);
        Assert.Equal(0, raised);
        Assert.Empty(FBInstantPlugin.graphCallbacks);
    }

    private sealed class WebRuntime : IInstantGamesRuntime
    {
        public List<string> Calls { get; } = new();
        public bool IsPresent => true;
        public void Call(string function, string? argument = null) => Calls.Add(function + ":" + argument);
    }
}

using System.Globalization;
using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tracking;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.handler;

/// <summary>
/// A headless game at a given local time with the record fixtures' player data, the login participants
/// replaced by records that note each call in <see cref="Calls"/>, and the analytics and the game actions
/// noted there too.
/// </summary>
internal sealed class LoginFixture : IDisposable
{
    public const int PointsId = 110, PremiumId = 111;

    public readonly List<string> Calls = new();
    /// <summary>The game actions the listeners received.</summary>
    public readonly List<ActionData> Actions = new();
    public readonly RecordingQuests Quests;
    public readonly RecordingShops Shops;
    public readonly TestGame Game;

    public LoginFixture(string local, bool cloud = false, Action? assets = null)
    {
        Game = At(local);
        var schema = Schema();
        schema.stats.Add(Stat("Points", PointsId, 0));
        schema.stats.Add(Stat("Premium", PremiumId, 0));
        Install(schema);
        var config = new GlobalConfig { SelectedProfile = new ProfileConfig("Test") { storeRemoteData = cloud, authenticateUser = cloud } };
        Assets.Override("GameAssets/" + nameof(GlobalConfig), config);
        assets?.Invoke();
        Game.TrackEvents().Received = e => Calls.Add("analytics " + TestTrackingVendor.Text(e));
        new SceneObject("Triggers").AddComponent<RecordingTriggers>().Calls = Calls;
        Quests = new RecordingQuests(Calls);
        Shops = new RecordingShops(Calls);
        LocalData.Put<UserQuest>(Quests);
        LocalData.Put<UserShop>(Shops);
        LocalData.Put<UserStore>(new RecordingStore(Calls));
        LocalData.Put<UserArena>(new RecordingArena(Calls));
        LocalData.Put<UserOnlineReward>(new RecordingOnlineReward(Calls));
        LocalData.Put<UserGatcha>(new RecordingGatcha(Calls));
        CoreHandler.OnLoginEvent += newDay => Calls.Add("login " + (newDay ? "new day" : "same day"));
        CoreHandler.OnGameActionEvent += action =>
        {
            Actions.Add(action);
            Calls.Add("listeners " + Name(action.id));
        };
    }

    public CoreHandler Handler => CoreHandler.Ins!;

    /// <summary>Init and the first login, run to their end.</summary>
    public CoreHandler Boot()
    {
        var handler = Handler;
        handler.Init();
        var login = handler.DoLogin();
        Game.StepUntil(() => login.IsCompleted);
        Assert.True(login.IsCompletedSuccessfully, login.Exception?.ToString());
        return handler;
    }

    /// <summary>The new-day logins the played-day counter has already counted.</summary>
    public void SetPlayedDays(int days) => Preferences.SetInt(TrackingConstants.kPlayedDayKey, days);

    public static string Name(int actionId) => actionId switch
    {
        ActionDefinition.kLoginDay => "Login Day",
        ActionDefinition.kUseCurrency => "Use Currency",
        ActionDefinition.kGainCurrency => "Gain Currency",
        _ => actionId.ToString(CultureInfo.InvariantCulture),
    };

    public void Dispose() => Game.Dispose();
}

internal sealed class RecordingQuests(List<string> calls) : UserQuest
{
    /// <summary>When set, a new day's update waits here until the test completes it.</summary>
    public bool HoldNewDay;
    public Action? Held;

    protected override void Advance(ActionData action, long value) => calls.Add($"quests {LoginFixture.Name(action.id)} {value}");
    public override void UpdateLogin() => calls.Add("quests same day");

    public override Task UpdateNewDayLogin(Action onCompleted)
    {
        calls.Add("quests new day");
        if (HoldNewDay) Held = onCompleted;
        else onCompleted();
        return Task.CompletedTask;
    }
}

internal sealed class RecordingShops(List<string> calls) : UserShop
{
    public readonly List<RecordingShop> Held = new();

    protected override List<Shop> AllShops() => new(Held);
    public override void UpdateLogin() => calls.Add("shops login");
    public override void CorrectSyncShops() => calls.Add("shops cloud");
}

internal sealed class RecordingShop(List<string> calls, string name, bool rotates) : Shop
{
    public bool Due = true;
    public override bool RefreshEnabled => rotates;
    public override bool CanRefresh => rotates && Due;
    public override void DoRefreshAsync(bool forced) => calls.Add($"{name} rotates{(forced ? " forced" : "")}");
}

internal sealed class RecordingStore(List<string> calls) : UserStore
{
    public override void UpdateLogin() => calls.Add("store same day");
    public override Task UpdateNewDayLogin()
    {
        calls.Add("store new day");
        return Task.CompletedTask;
    }
    public override void CorrectSyncStores() => calls.Add("store cloud");
}

internal sealed class RecordingArena(List<string> calls) : UserArena
{
    public Exception? Throw;

    public override Task UpdateSeason()
    {
        calls.Add("arena season");
        return Throw is null ? Task.CompletedTask : throw Throw;
    }
}

internal sealed class RecordingOnlineReward(List<string> calls) : UserOnlineReward
{
    public override void UpdateLogin() => calls.Add("online same day");
    public override Task UpdateNewDayLogin()
    {
        calls.Add("online new day");
        return Task.CompletedTask;
    }
}

internal sealed class RecordingGatcha(List<string> calls) : UserGatcha
{
    public override Task UpdateNewDayLogin()
    {
        calls.Add("gatcha new day");
        return Task.CompletedTask;
    }
}

internal sealed class RecordingTriggers : IAPTriggerController
{
    public List<string> Calls = new();
    protected override void SetUp() => Calls.Add("triggers set up");
    protected override void CountAction(ActionData action, long value) => Calls.Add($"triggers {LoginFixture.Name(action.id)} {value}");
    protected override void EnterLocation(LocationId location) => Calls.Add($"triggers enter {location}");
}

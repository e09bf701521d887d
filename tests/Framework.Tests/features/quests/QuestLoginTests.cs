using tevro.engine;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.quests.QuestFixtures;

namespace tevro.tests.features.quests;

/// <summary>Timed groups at same-day and new-day logins.</summary>
public class QuestLoginTests
{
    private static QuestAsset Daily(params int[] groupIds)
    {
        var groups = groupIds.Select(id => Group(id, QuestRefeshType.OnTime)).ToList();
        var quests = groupIds.SelectMany(id => new[] { Quest(id + 1, id, action: ActionDefinition.kLoginDay, count: 5), Quest(id + 2, id, count: 9) });
        return Asset(groups, quests);
    }

    private static void NewDay(tevro.testkit.TestGame t, Action? onCompleted = null)
    {
        var done = false;
        var run = Quests.UpdateNewDayLogin(() =>
        {
            done = true;
            onCompleted?.Invoke();
        });
        t.StepUntil(() => run.IsCompleted);
        Assert.True(done);
    }

    [Fact]
    public void ATimedGroupIsMadeAtLoginAndRefreshesOnlyAtANewDayLoginAfterItsDeadline()
    {
        using var t = Start(Daily(10));
        Assert.Null(Quests.FindGroup(10)); // never made at load

        Quests.UpdateLogin();
        var group = Quests.FindGroup(10)!;
        Assert.Equal(1, Held(11).Progress.value);
        Assert.Equal(Local("2026-03-11 00:00"), group.RefreshTime);
        UserQuest.DoAction(new ActionData(Act, -1, -1, -1));

        t.Clock.Advance(15 * 3600); // 01:00 the next day: the deadline has passed
        Quests.UpdateLogin();
        Assert.Equal(1, Held(12).Progress.value);

        NewDay(t, () => CoreHandler.DoAction(ActionDefinition.LoginDayAction()));
        Assert.Equal(0, Held(12).Progress.value);
        Assert.Equal(1, Held(11).Progress.value);
        Assert.Equal(Local("2026-03-12 00:00"), group.RefreshTime);

        t.Clock.Advance(3600); // before the next deadline
        NewDay(t);
        Assert.Equal(1, Held(11).Progress.value);
    }

    [Fact]
    public void AGroupThatFailsToRefreshIsLoggedAndTheOthersRefreshAndTheDayStillCompletes()
    {
        using var t = Start(Daily(10, 20));
        Assets.Override("GameAssets/" + nameof(GlobalConfig), new GlobalConfig { SelectedProfile = new ProfileConfig("Test") { syncDate = true } });
        SynchronizableTime.Server = new FailingServer(10);
        var cache = SynchronizableTime.CacheTimes(UserData.UserId ?? "");
        t.StepUntil(() => cache.IsCompleted);
        t.Clock.Advance(7200); // the cached deadlines are stale: both are asked for

        NewDay(t);

        Assert.True(t.Log.Contains("UserQuest: quest group 10 was not refreshed: no answer for 10"));
        Assert.NotNull(Quests.Find(22));
    }

    // Answers every deadline as passed, except one whose read fails.
    private sealed class FailingServer(int failing) : ISyncDateClient
    {
        public Task<double> PushSeconds(string key, int id, int seconds) => Task.FromResult((double)seconds);
        public Task<double> PushDays(string key, int id, int days) => Task.FromResult(days * 86400.0);
        public Task<double> PushWeek(string key, int id, int week) => Task.FromResult(week * 7 * 86400.0);
        public Task<double> PushMonth(string key, int id, int month) => Task.FromResult(month * 30 * 86400.0);
        public Task<double> Get(string key, int id) =>
            id == failing ? Task.FromException<double>(new InvalidOperationException("no answer for " + id)) : Task.FromResult(-1.0);
        public Task<Dictionary<int, double>> Gets(string key) => Task.FromResult(new Dictionary<int, double> { [10] = 60, [20] = 60 });
    }

    [Fact]
    public void TheCoreHandlersNewDayLoginCountsTheLoginDayForTheRefreshedQuests()
    {
        using var t = Start(Daily(10));
        UserData.Ins!.dirty = false;
        var handler = new SceneObject("Core").AddComponent<CoreHandler>();
        handler.Init();
        var login = handler.DoLogin(); // the first run's daily deadline has passed: a new day
        t.StepUntil(() => login.IsCompleted);
        t.Step(2);

        Assert.Equal(1, Held(11).Progress.value);
    }
}

/*
 * Checks what CoreHandler does between logins: it passes actions on to quests, triggers and
 * listeners, turns currency changes into actions, and runs a periodic tick. LoginFixture sets up
 * the game and writes the calls it sees into f.Calls, in order. Boot runs a login that fills this
 * list too, so tests that compare calls clear it afterwards.
 */
using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.handler;

public class CoreHandlerActionTests
{
    [Fact]
    public void AnActionGoesToTheQuestsThenTheTriggersThenTheListenersWithoutItsValue()
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        f.Boot();
        f.Calls.Clear();

        CoreHandler.DoAction(new ActionData(77, 1, 2, 3), 5);
        CoreHandler.EnterLocation(new LocationId(4));
        CoreHandler.ExitLocation(new LocationId(4));

        // The value 5 reaches quests and triggers but not the listeners. Entering a location is
        // told to the triggers, while leaving one adds no call.
        Assert.Equal(new[] { "quests 77 5", "triggers 77 5", "listeners 77", "triggers enter 4" }, f.Calls);
    }

    [Fact]
    public void InitStartsTheCollectFeedbackSoThatGainsBecomeCollectRequests()
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        // Nothing listens before Boot, so a gain made earlier would not become a request.
        Assert.False(CollectingManager.Ins!.IsListening);
        f.Boot();

        UserCurrency.Get(CoinId)!.AddValue(3);

        Assert.True(CollectingManager.Ins.IsListening);
        Assert.Equal(3, CollectingManager.Ins.FindCurrency(CoinId, false)!.amount);
    }

    [Theory]
    [InlineData(2.7, "Gain Currency 2")]
    [InlineData(0.4, "Gain Currency 0")]
    [InlineData(-0.4, "Use Currency 0")]
    [InlineData(-2.7, "Use Currency 2")]
    [InlineData(50, "Gain Currency 10")] // the balance stops at its maximum of 100
    public void ACurrencyChangeBecomesAnActionWithItsSizeTruncated(double change, string action)
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        f.Boot();
        f.Calls.Clear();
        f.Actions.Clear();

        UserCurrency.Get(CoinId)!.AddValue(change);

        Assert.Equal(new[] { "quests " + action, "triggers " + action }, f.Calls.Where(c => c.StartsWith("quests") || c.StartsWith("triggers")));
        // The sign of the change picks gain or use, and the size travels separately as the value.
        // A change below one unit still raises an action, of size 0.
        Assert.Equal(new ActionData(change > 0 ? ActionDefinition.kGainCurrency : ActionDefinition.kUseCurrency, CoinId, -1, -1),
            f.Actions.Single());
    }

    [Theory]
    [InlineData(2.7, 2)]
    [InlineData(-2.7, 2)]
    [InlineData(1e300, int.MaxValue)]
    [InlineData(double.NaN, 0)]
    public void TheSizeOfAChangeIsAWholeNonNegativeInt(double modifier, int size) => Assert.Equal(size, CoreHandler.WholeChange(modifier));

    [Fact]
    public void TheTickRotatesTheDueShopsGrowsCurrenciesAndSendsTheQueuedCloudFields()
    {
        var db = new MemoryDocumentDatabase();
        using var f = new LoginFixture("2026-03-10 10:00", cloud: true);
        DocumentDatabase.DefaultInstance = db;
        RemoteDataManager.SetFactory<FirestoreUserData>(new Firestore());
        var bind = RemoteDataManager.GetOrCreate<FirestoreUserData>(FirestoreUserData.Collection, "guest");
        // The binding has to finish first, so that its own database calls are not counted as the
        // update sent by the tick.
        f.Game.StepUntil(() => bind.IsCompleted);
        var updatesBefore = db.CallsOf(DocumentCallKind.Update).Count();
        var due = new RecordingShop(f.Calls, "daily", rotates: true);
        f.Shops.Held.AddRange([due, new RecordingShop(f.Calls, "fixed", rotates: false)]);
        UserCurrency.Get(EnergyId)!.AddValue(-1); // below its cap: one unit comes back 600 s later
        f.Boot();
        f.Calls.Clear();

        // The field is only queued here; the tick in the next frame sends it as one update.
        RemoteDataManager.Get<FirestoreUserData>()!.AddRequest("Level", 5);
        f.Game.Step(); // the first tick comes in the first frame
        Assert.Equal(updatesBefore + 1, db.CallsOf(DocumentCallKind.Update).Count());
        f.Game.StepSeconds(0.4);
        Assert.Equal(new[] { "daily rotates" }, f.Calls.Where(c => c.Contains("rotates")));
        // Together with the 0.4 s before, half a second has passed since the first tick, which
        // brings the second one.
        f.Game.StepSeconds(0.1);
        Assert.Equal(2, f.Calls.Count(c => c == "daily rotates"));

        due.Due = false;
        // The clock jumps over the 600 s that one unit of energy needs, and the 0.6 s of frames
        // lets a tick come and credit it. The shop is no longer due, so its count stays at 2.
        f.Game.Clock.Advance(600);
        f.Game.StepSeconds(0.6);
        Assert.Equal(2, f.Calls.Count(c => c.Contains("rotates")));
        Assert.Equal(5, UserCurrency.Get(EnergyId)!.Value);
    }
}

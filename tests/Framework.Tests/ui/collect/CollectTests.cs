/*
 * Checks how gains of keys, items, currencies and stats become requests in the CollectingManager,
 * and how a listening handler plays them as a flight. xUnit makes a new instance, and so a new
 * CollectFixture, for each test case, so games and event lists are not shared. A test adds a
 * request or changes a record, lets three seconds pass with Fly and compares f.Events, where the
 * handler's start, "count progress" and end lines arrive in order. A queued popup is used to hold
 * requests back, which makes the waiting state visible.
 */
using System.Globalization;
using tevro.engine;
using tevro.tests.data.records;
using Xunit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.ui.collect;

public sealed class CollectTests : IDisposable
{
    private readonly CollectFixture f = new();

    public void Dispose() => f.Dispose();

    private CollectHandler KeyHandler(int maxUnit = 10) =>
        f.Handler<CollectChestKeyHandler, AnimExploseConfig>(anim: a => a.maxUnit = maxUnit);

    private void Keys(long amount) => f.Manager.AddRequest(new CollectRequest(CollectType.ChestKey, amount), true);

    /// <summary>
    /// Progress is units landed over units flown, rounded to three digits: for 3 keys 1/3, 2/3 and
    /// 3/3 give 0.333, 0.667 and 1. An amount of 0 flies nothing but still reports once, "0 1", so
    /// start and end stay paired. Afterwards the request is gone from the manager.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "start", "1 0.333", "2 0.667", "3 1", "end" })]
    [InlineData(0, new[] { "start", "0 1", "end" })]
    public void APlayReportsProgressOverItsUnitsAndEndsOnce(long amount, string[] expected)
    {
        KeyHandler();
        Keys(amount);
        f.Fly();

        Assert.Equal(expected, f.Events);
        Assert.Null(f.Manager.Find(CollectType.ChestKey, false));
    }

    [Fact]
    public void ALargeGainFliesAtMostMaxUnitUnits()
    {
        var handler = KeyHandler();
        Keys(500);

        // Read before any step, so the ten objects are already active when the request call
        // returns.
        Assert.Equal(10, handler.animConfig!.MaxUnit);
        Assert.Equal(10, handler.animConfig.SceneObject.Children.Count(c => c.ActiveSelf));
        f.Fly();
        // Twelve events are one start, ten arrivals and one end. The entry before the end is "10
        // 1": the count follows the units flown and not the 500 keys gained.
        Assert.Equal(12, f.Events.Count);
        Assert.Equal("10 1", f.Events[^2]);
    }

    [Fact]
    public void SeveralRequestsAndGainsDuringFlightMakeOnePlay()
    {
        var handler = KeyHandler();
        var popup = f.QueuePopup();
        Keys(2);
        Keys(3);
        popup.Hide(instant: true);
        // Five steps start the flight but let no key land. A key landing before the next gain
        // would report 1/5, "1 0.2", and the expected list begins with 1/6.
        f.T.Step(5);
        Keys(1);
        f.Fly();

        // The key gained while five still flew joins their play: one start, six arrivals counted over six, one end.
        Assert.Equal(new[] { "start", "1 0.167", "2 0.333", "3 0.5", "4 0.667", "5 0.833", "6 1", "end" }, f.Events);
        Assert.False(handler.IsPlaying);
    }

    [Fact]
    public void RequestsWaitForQueuedPopupsUnlessAScreenAllowsCollectingOverThem()
    {
        KeyHandler();
        var popup = f.QueuePopup();
        Keys(1);
        f.Fly();
        Assert.Empty(f.Events);

        CollectingManager.PushAllowPopup();
        // The key held back by the popup joins this one, so the play counts two units: 0.5, then
        // 1. The popup is still queued, so only the push lets them through.
        Keys(1);
        f.Fly();
        Assert.Equal(new[] { "start", "1 0.5", "2 1", "end" }, f.Events);

        CollectingManager.PopAllowPopup();
        f.Events.Clear();
        Keys(1);
        f.Fly();
        Assert.Empty(f.Events);
        popup.Hide(instant: true);
        f.Fly();
        Assert.Equal(new[] { "start", "1 1", "end" }, f.Events);
    }

    [Fact]
    public void PoppingWithoutAPushLogsAndChangesNothing()
    {
        CollectingManager.PopAllowPopup();

        Assert.False(f.Manager.AllowPopupCollect);
        Assert.Contains(f.T.Log.Warnings, l => l.Contains("PopAllowPopup without a matching PushAllowPopup", StringComparison.Ordinal));
    }

    /// <summary>
    /// Switched off, the manager keeps the two key requests apart, so Count is 2, unlike currency
    /// gains, which merge into one amount. NotifyAll hands them over together, and the handler
    /// plays 1 + 2 = 3 units in one flight.
    /// </summary>
    [Fact]
    public void WithCollectingSwitchedOffRequestsPileUpAndPlayAtTheNextNotification()
    {
        KeyHandler();
        f.Manager.AllowCollect = false;
        Keys(1);
        Keys(2);
        f.Fly();
        Assert.Empty(f.Events);
        Assert.Equal(2, f.Manager.Find(CollectType.ChestKey, false)!.Count);

        f.Manager.AllowCollect = true;
        f.Manager.NotifyAll();
        f.Fly();
        Assert.Equal(new[] { "start", "1 0.333", "2 0.667", "3 1", "end" }, f.Events);
    }

    [Fact]
    public void AnItemHandlerPlaysOnlyItsOwnKind()
    {
        var handler = f.Handler<CollectItemHandler, AnimDropConfig>(h => h.itemType = 2);
        f.Manager.AddRequest(new CollectItem(1, 4, null, null), true);
        f.Fly();
        Assert.Empty(f.Events);
        // The item of kind 1 must stay in the manager for a handler of its own. The same check
        // after the second play shows that playing kind 2 does not consume it either.
        Assert.Single(f.Manager.FindItems(1, false)!);

        f.Manager.AddRequest(new CollectItem(2, 1, null, null), true);
        f.Fly();
        Assert.Equal(new[] { "start", "1 1", "end" }, f.Events);
        Assert.Single(f.Manager.FindItems(1, false)!);
        Assert.False(handler.IsPlaying);
    }

    [Fact]
    public void AHandlerEnabledWhileRequestsWaitPlaysThemAtOnce()
    {
        Keys(2);
        KeyHandler();
        f.Fly();

        Assert.Equal(new[] { "start", "1 0.5", "2 1", "end" }, f.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnExplosionDrawsNewLaunchPointsUnlessItCachesThem(bool cache)
    {
        var handler = f.Handler<CollectChestKeyHandler, AnimExploseConfig>(anim: a => a.cachePoint = cache);
        f.T.Step();
        var config = handler.animConfig!;
        Keys(1);
        // Copies the points, because the second play may refill the same list, and comparing a
        // list with itself would always succeed.
        var first = config.Points.ToList();
        f.Fly();
        Keys(1);

        Assert.Equal(10, first.Count);
        Assert.Equal(cache, first.SequenceEqual(config.Points));
        // Launch points lie in a ring around the origin: at least 100 × √0.5, about 70.7, and at
        // most 100 away, with 0.01 allowed for rounding.
        Assert.All(first, p => Assert.InRange(p.Length(), 100 * MathF.Sqrt(0.5f) - 0.01f, 100.01f));
    }

    // ---- currencies

    private UICurrency Counter(int currencyId)
    {
        var o = f.T.Object("Counter " + currencyId);
        o.SetActive(false);
        var counter = o.AddComponent<UICurrency>();
        counter.currencyId = currencyId;
        counter.valueText = o.AddComponent<Label>();
        o.SetActive(true);
        return counter;
    }

    private UIUserStat StatLabel(string prefix = "")
    {
        var o = f.T.Object("Level Label");
        o.SetActive(false);
        var stat = o.AddComponent<UIUserStat>();
        stat.prefix = prefix;
        stat.stat = LevelId;
        stat.target = o.AddComponent<Label>();
        o.SetActive(true);
        return stat;
    }

    /// <summary>
    /// The counter is made first, because the handler needs it in uiCurrency before its own object
    /// is activated. With this pair in place, the counter leaves gains of one or more to the
    /// handler.
    /// </summary>
    private (UICurrency counter, CollectCurrencyHandler handler) CoinCounter()
    {
        var counter = Counter(CoinId);
        var handler = f.Handler<CollectCurrencyHandler, AnimDropConfig>(h => h.uiCurrency = counter);
        return (counter, handler);
    }

    [Fact]
    public void GainsOfOneCurrencyMergeWhileAPopupIsQueuedAndTheCounterClimbsAfterIt()
    {
        var (counter, _) = CoinCounter();
        var coin = UserCurrency.Get(CoinId)!;
        coin.SetValue(10);
        Assert.Equal("10", counter.valueText!.Text);
        var popup = f.QueuePopup();
        coin.AddValue(5);
        coin.AddValue(7);
        f.Fly();

        // The two gains wait as one request of 5 + 7 = 12, while the counter still shows the
        // balance before them.
        Assert.Equal(12, f.Manager.FindCurrency(CoinId, false)!.amount);
        Assert.Equal("10", counter.valueText.Text);
        Assert.Empty(f.Events);

        var shown = new List<string>();
        popup.Hide(instant: true);
        Assert.Equal("10", counter.valueText.Text);
        // Steps frame by frame and notes each change of the text, stopping at the end event. The
        // limit of 200 steps keeps a play that never ends from hanging the test.
        for (var i = 0; i < 200 && !f.Events.Contains("end"); i++)
        {
            f.T.Step();
            if (shown.LastOrDefault() != counter.valueText.Text) shown.Add(counter.valueText.Text);
        }

        // This currency play raises no progress events, so the noted texts are the only evidence
        // of the climb. They must never fall, must take more than three values, which rules out a
        // jump, and must finish at 10 + 12 = 22.
        Assert.Equal(new[] { "start", "end" }, f.Events);
        Assert.Equal("22", counter.valueText.Text);
        Assert.Equal(shown.Select(s => int.Parse(s, CultureInfo.InvariantCulture)).Order(), shown.Select(s => int.Parse(s, CultureInfo.InvariantCulture)));
        Assert.True(shown.Count > 3);
        Assert.False(coin.NewValueChanged);
    }

    [Fact]
    public void AGainBelowOneAndALossShowAtOnceWhileAHandlerListens()
    {
        var (counter, _) = CoinCounter();
        var coin = UserCurrency.Get(CoinId)!;
        coin.SetValue(10);
        f.QueuePopup();

        // Each half is judged alone: together they make a whole coin, yet neither becomes a
        // request, and the counter goes straight to 11.
        coin.AddValue(0.5);
        coin.AddValue(0.5);
        Assert.Equal("11", counter.valueText!.Text);
        Assert.Null(f.Manager.FindCurrency(CoinId, false));

        coin.AddValue(4);
        Assert.Equal("11", counter.valueText.Text);
        // The gain of 4 is waiting behind the popup. The loss makes the counter show the full
        // balance, 11 + 4 - 3 = 12, so the waiting gain appears with it.
        coin.AddValue(-3);
        Assert.Equal("12", counter.valueText.Text);
    }

    [Fact]
    public void ACounterWhoseHandlerIsSwitchedOffMidFlightShowsTheBalance()
    {
        var (counter, handler) = CoinCounter();
        var coin = UserCurrency.Get(CoinId)!;
        coin.SetValue(10);
        coin.AddValue(50);
        f.T.Step(5);
        Assert.Equal("10", counter.valueText!.Text);

        // Five steps into the flight the counter still shows 10. Without its handler nobody would
        // finish the count, so it must jump to 60 at once, and later gains must show directly.
        handler.SceneObject.SetActive(false);
        Assert.Equal("60", counter.valueText.Text);
        coin.AddValue(5);
        Assert.Equal("65", counter.valueText.Text);
    }

    [Fact]
    public void WithoutAListeningHandlerTheCounterShowsEveryGain()
    {
        var label = Counter(GemId).valueText!;
        UserCurrency.Get(GemId)!.AddValue(1234567);

        // The label shows the whole balance, including the 3 held before the gain, while the
        // request holds the gain alone and stays in the manager because no handler takes it.
        Assert.Equal("1,234,570", label.Text);
        Assert.Equal(1234567, f.Manager.FindCurrency(GemId, false)!.amount);
    }

    /// <summary>
    /// Eight digits are written in full. Nine are cut to thousands, and cut rather than rounded:
    /// 123,456.789 becomes "123,456K".
    /// </summary>
    [Theory]
    [InlineData(12345678, "12,345,678")]
    [InlineData(123456789, "123,456K")]
    public void ACounterShortensPastItsDigits(double value, string text)
    {
        var label = Counter(BigId).valueText!;
        UserCurrency.Get(BigId)!.SetValue(value);

        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void IgnoredCurrenciesMakeNoRequest()
    {
        f.Manager.AddIgnoredCurrency(GemId);
        UserCurrency.Get(GemId)!.AddValue(5);
        Assert.Null(f.Manager.FindCurrency(GemId, false));

        f.Manager.RemoveIgnoredCurrency(GemId);
        UserCurrency.Get(GemId)!.AddValue(5);
        // The amount is 5 and not 10: the gain made while the currency was ignored is not made up
        // for later.
        Assert.Equal(5, f.Manager.FindCurrency(GemId, false)!.amount);
    }

    // ---- stats

    [Fact]
    public void AStatRiseCountsItsLabelUpFromTheOldValue()
    {
        var stat = StatLabel();
        var label = stat.target!;
        // Set before the handler exists, so the label goes to 10 directly and the next rise starts
        // from there.
        UserData.SetStat(LevelId, 10);
        Assert.Equal("10", label.Text);
        var handler = f.Handler<CollectStatHandler, AnimExploseConfig>(h => h.uiUserStat = stat);
        // Events now holds label lines among the progress lines, hence the filter below. The first
        // one reads 11, so the label is already updated when OnProcess reaches this listener.
        handler.OnProcess += (_, _) => f.Events.Add("label " + label.Text);

        UserData.SetStat(LevelId, 15);
        Assert.Equal("10", label.Text);
        // The handler took the request as soon as it was made, so none is waiting. The rise from
        // 10 to 15 then flies 5 units, each adding one to the label.
        Assert.Null(f.Manager.FindStat(LevelId, false));
        f.T.Step();
        Assert.Equal(5, handler.animConfig!.MaxUnit);
        f.Fly();

        Assert.Equal(new[] { "label 11", "label 12", "label 13", "label 14", "label 15" }, f.Events.Where(e => e.StartsWith("label", StringComparison.Ordinal)));
        Assert.Equal("15", label.Text);
        Assert.Equal(1, f.Events.Count(e => e == "end"));

        f.Events.Clear();
        // A fall is not collected: no play starts, and the label goes down to 12 directly.
        UserData.SetStat(LevelId, 12);
        f.Fly();
        Assert.Empty(f.Events);
        Assert.Equal("12", label.Text);
    }

    [Fact]
    public void AStatLabelJoinsItsTranslatedPrefixAndSuffixWithoutBlanks()
    {
        var label = StatLabel("Lv.").target!;

        Assert.Equal("Lv.1", label.Text);
        UserData.SetStat(LevelId, 7);
        Assert.Equal("Lv.7", label.Text);
    }
}

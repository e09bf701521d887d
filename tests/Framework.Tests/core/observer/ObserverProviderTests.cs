/*
 * Pins who ObserverProvider tells, in which order and how often. Observers (Party) and plain
 * delegates (Handler) append to one shared journal, so a single string comparison shows both
 * presence and order. An observer's entry carries the whole scope array of the notification, a
 * handler's just its name. xUnit builds a new instance of the class for each test case, so
 * provider and journal start empty.
 */
namespace tevro.tests.core.observer;

public class ObserverProviderTests
{
    private sealed class Record : IObservable;

    /// <summary>Writes "name(scopes)" into a shared journal and runs an optional reaction.</summary>
    private sealed class Party(string name, List<string> journal, Action? react = null) : IObserver
    {
        public Action? React = react;

        public void OnNotify(IObservable data, string[] scopes)
        {
            // The entry is written before the reaction runs, so a party whose reaction throws
            // still shows up in the journal.
            journal.Add($"{name}({string.Join(",", scopes)})");
            React?.Invoke();
        }
    }

    private readonly Record _data = new();
    private readonly ObserverProvider<Record> _provider = new();
    private readonly List<string> _journal = new();

    private Party Observer(string name, Action? react = null) => new(name, _journal, react);
    /// <summary>
    /// Each call builds a new delegate that is not equal to an earlier one for the same name, so a
    /// test that unsubscribes has to keep the delegate it subscribed.
    /// </summary>
    private Action<Record> Handler(string name) => _ => _journal.Add(name);

    /// <summary>
    /// For scopes a, b the provider tells a and ab, runs h-a, then in scope b passes over ab, which
    /// was already told, tells b and runs h-b. With a, a the second pass finds no untold observer,
    /// yet h-a runs again.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "unscoped() h-unscoped")]
    [InlineData(new[] { "a" }, "a(a) ab(a) h-a")]
    [InlineData(new[] { "a", "b" }, "a(a,b) ab(a,b) h-a b(a,b) h-b")]
    [InlineData(new[] { "a", "a" }, "a(a,a) ab(a,a) h-a h-a")]
    [InlineData(new[] { "b", "a" }, "ab(b,a) b(b,a) h-b a(b,a) h-a")]
    public void ObserversAreToldOncePerNotificationAndHandlersRunPerOccurrenceOfTheirScope(string[] scopes, string expected)
    {
        _provider.Subscribe(Observer("unscoped"));
        _provider.Subscribe(Observer("a"), "a");
        _provider.Subscribe(Observer("ab"), "a", "b");
        _provider.Subscribe(Observer("b"), "b");
        _provider.Subcribe("", Handler("h-unscoped"));
        _provider.Subcribe("a", Handler("h-a"));
        _provider.Subcribe("b", Handler("h-b"));

        _provider.Notify(_data, scopes);
        Assert.Equal(expected, string.Join(" ", _journal));
    }

    [Fact]
    public void RepeatedSubscriptionsKeepOneEntryWhereItStandsAndFirstPutsANewOneInFront()
    {
        var early = Observer("early");
        var handler = Handler("h");
        _provider.Subscribe(early, "s");
        _provider.Subscribe(Observer("late"), "s");
        _provider.Subscribe(early, "s");
        _provider.Subscribe(early, true, "s");
        // After three subscriptions early still holds one entry; front is new to the scope, so its
        // flag puts it ahead of early and late.
        _provider.Subscribe(Observer("front"), true, "s");
        _provider.Subcribe("s", handler);
        _provider.Subcribe("s", handler);

        _provider.Notify(_data, "s");
        Assert.Equal("front(s) early(s) late(s) h", string.Join(" ", _journal));

        _journal.Clear();
        // Leaving without naming a scope takes early out of s as well, and removing a handler from
        // a scope nobody used must pass quietly.
        _provider.Unsubscribe(early);
        _provider.Unsubscribe("s", handler);
        _provider.Unsubscribe("never-used", handler);
        _provider.Notify(_data, "s");
        Assert.Equal("front(s) late(s)", string.Join(" ", _journal));
    }

    [Fact]
    public void PartiesJoiningOrLeavingDuringANotificationFollowTheCopyOfEachScope()
    {
        var laterScopeJoiner = Observer("joins-b");
        var currentScopeJoiner = Observer("joins-a");
        var leavesLaterInCopy = Observer("leaves-a-later");
        var leavesFromB = Observer("leaves-b");
        // Declared before the lambda because the lambda captures the variable; it has its value by
        // the time the reaction runs.
        Party? self = null;
        self = Observer("self", () =>
        {
            _provider.Subscribe(laterScopeJoiner, "b");
            _provider.Subscribe(currentScopeJoiner, "a");
            _provider.Unsubscribe(leavesLaterInCopy);
            _provider.Unsubscribe(leavesFromB);
            _provider.Unsubscribe(self!);
            _provider.Subscribe(self!, "b"); // rejoins a later scope: still told only once
        });
        _provider.Subscribe(self, "a");
        _provider.Subscribe(leavesLaterInCopy, "a");
        _provider.Subscribe(leavesFromB, "b");

        // The reaction runs while scope a is being told from its copy, so joins-a is missed and
        // leaves-a-later is still told. The copy of b is taken when its turn comes, so joins-b is
        // in it and leaves-b is not.
        _provider.Notify(_data, "a", "b");
        Assert.Equal("self(a,b) leaves-a-later(a,b) joins-b(a,b)", string.Join(" ", _journal));
    }

    [Fact]
    public void AFailingPartyEndsTheNotificationAndTheErrorReachesTheCaller()
    {
        _provider.Subscribe(Observer("before"), "a");
        _provider.Subscribe(Observer("fails", () => throw new InvalidOperationException("boom")), "a");
        _provider.Subscribe(Observer("after"), "a");
        _provider.Subcribe("a", Handler("h"));

        var error = Assert.Throws<InvalidOperationException>(() => _provider.Notify(_data, "a"));
        Assert.Equal("boom", error.Message);
        // The exception cuts off the observer after it and also h, since a scope's handlers run
        // once its observers have been told.
        Assert.Equal("before(a) fails(a)", string.Join(" ", _journal));
    }
}

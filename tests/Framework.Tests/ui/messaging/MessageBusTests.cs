/*
 * Checks which listeners a bus message reaches and how listeners are removed or fail. Handlers
 * append to _heard during the send, so its order is the order of delivery.
 */
using tevro.testkit;

namespace tevro.tests.ui.messaging;

public class MessageBusTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly List<string> _heard = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void NamedChannelsTypesAndTheAllListenerEachHearTheirOwn()
    {
        MessageBus.AddListener<EventMessage>("status", m => _heard.Add("status:" + m.content));
        MessageBus.AddListener<EventMessage>(m => _heard.Add("typed:" + m.content));
        MessageBus.AddAllListener(m => _heard.Add($"all:{m.EventName ?? "-"}:{m.IsGameEvent}"));

        EventMessage.SendEvent("status", "a");
        EventMessage.SendEvent("other", "b");
        EventMessage.SendEvent("c");
        // A channel name alone is not enough: the "status" listener expects an EventMessage, so
        // only the all-listener hears this one.
        ProgressMessage.SendEvent("status", 0.5f, "not an event message");
        MessageBus.SendGameEvent("GoToMain");

        Assert.Equal(new[]
        {
            "status:a", "all:status:False",
            "all:other:False",
            "typed:c", "all:-:False",
            "all:status:False",
            "all:GoToMain:True",
        }, _heard);
    }

    [Fact]
    public void AListenerIsRemovedWithItsCallbackAndAFailingOneDoesNotStopTheOthers()
    {
        // Kept in a variable because removal needs the same callback that was added.
        Action<EventMessage> first = m => _heard.Add("first");
        MessageBus.AddListener<EventMessage>("x", _ => throw new InvalidOperationException("broken"));
        MessageBus.AddListener("x", first);
        MessageBus.AddListener<EventMessage>("x", m => _heard.Add("second"));

        EventMessage.SendEvent("x", "");
        MessageBus.RemoveListener("x", first);
        EventMessage.SendEvent("x", "");

        Assert.Equal(new[] { "first", "second", "second" }, _heard);
        // The throwing listener stays registered, so each of the two sends logs one error while
        // the listeners after it still run.
        Assert.Equal(2, _t.Log.Errors.Count());
    }
}

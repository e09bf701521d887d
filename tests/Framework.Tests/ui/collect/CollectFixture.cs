using System.Numerics;
using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;

namespace tevro.tests.ui.collect;

/// <summary>
/// A test game with the small record fixtures loaded, the collect manager listening, instant kit popups and one
/// queued-popup template; handlers made here write what they raise into <see cref="Events"/>.
/// </summary>
public sealed class CollectFixture : IDisposable
{
    public const string Blocker = "collect-blocker";
    public readonly List<string> Events = new();

    public CollectFixture()
    {
        T = RecordFixtures.At("2026-03-10 09:00");
        RecordFixtures.Install();
        UIKit.For(T.Game).InstantAnimations = true;
        PopupDatabase.Register(Blocker, _ => { });
        CollectingManager.Init();
    }

    public TestGame T { get; }
    public CollectingManager Manager => CollectingManager.Ins!;
    public PopupLayer Popups => UIKit.For(T.Game).Popups;

    /// <summary>A queued popup that stays until hidden.</summary>
    public Popup QueuePopup()
    {
        var popup = Popups.Get(Blocker)!;
        popup.Show(addToQueue: true, instant: true);
        return popup;
    }

    /// <summary>A handler of type <typeparamref name="H"/> whose animation flies from (0, 0) to a counter at (300, 500).</summary>
    public H Handler<H, A>(Action<H>? setUp = null, Action<A>? anim = null) where H : CollectHandler, new() where A : AnimConfig, new()
    {
        var root = T.Object(typeof(H).Name);
        root.SetActive(false);
        var counter = T.Object("Counter", root);
        counter.Transform.Position = new Vector2(300, 500);
        var config = T.Object("Anim", root).AddComponent<A>();
        config.target = counter.Transform;
        anim?.Invoke(config);
        var handler = root.AddComponent<H>();
        setUp?.Invoke(handler);
        handler.OnStart += () => Events.Add("start");
        handler.OnProcess += (c, p) => Events.Add($"{c} {p:0.###}");
        handler.OnEnd += () => Events.Add("end");
        root.SetActive(true);
        return handler;
    }

    public void Fly() => T.StepSeconds(3);

    public void Dispose()
    {
        PopupDatabase.Unregister(Blocker);
        T.Dispose();
    }
}

using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Input;

public class InputStateTests
{
    private sealed class Watcher : Component
    {
        public List<string> Seen = new();

        protected override void Update()
        {
            var input = Game.Current!.Input;
            var touch = input.TouchCount > 0 ? $"{input.GetTouch(0).Phase}@{input.GetTouch(0).Position.X}" : "-";
            Seen.Add($"{(input.WentDown ? "down " : "")}{(input.WentUp ? "up " : "")}{(input.IsPointerDown ? "held " : "")}touch {touch}");
        }
    }

    [Fact]
    public void APressAndReleaseInOneFrameAreBothSeen()
    {
        using var t = TestGame.Create();
        var w = t.Object().AddComponent<Watcher>();
        var input = t.Game.Input;
        input.PressPointer(new Vector2(10, 20));
        input.ReleasePointer(new Vector2(12, 20));
        t.Step();
        Assert.Equal(new[] { PointerPhase.Down, PointerPhase.Up }, input.PointerEvents.ToArray().Select(e => e.Phase));
        Assert.Equal(new Vector2(12, 20), input.PointerPosition);
        t.Step(2);
        Assert.Empty(input.PointerEvents.ToArray());
        // Flags for event readers in the frame itself; the touch takes one phase a frame so a phase reader sees the tap too.
        Assert.Equal(new[] { "down up touch Began@10", "touch Ended@12", "touch -" }, w.Seen);
    }

    [Fact]
    public void ADragMovesTheTouchWithADeltaAndEndsWhereReleased()
    {
        using var t = TestGame.Create();
        var w = t.Object().AddComponent<Watcher>();
        var input = t.Game.Input;
        input.MovePointer(new Vector2(1, 1));       // hovering is no touch
        t.Step();
        input.PressPointer(new Vector2(5, 5));
        t.Step();
        input.MovePointer(new Vector2(8, 5));
        input.MovePointer(new Vector2(9, 7));
        t.Step();
        Assert.Equal(new Vector2(4, 2), input.GetTouch(0).DeltaPosition);
        t.Step();
        input.ReleasePointer(new Vector2(9, 7));
        input.PressPointer(new Vector2(30, 30));    // the next tap waits for the end of this one
        t.Step(2);
        input.CancelPointer();
        t.Step(2);
        Assert.Equal(new[]
        {
            "touch -", "down held touch Began@5", "held touch Moved@9", "held touch Stationary@9",
            "down up held touch Ended@9", "held touch Began@30", "up touch Canceled@30", "touch -",
        }, w.Seen);
    }

    [Fact]
    public void TypedCharactersAndEventsFedDuringAFrameBelongToTheNext()
    {
        using var t = TestGame.Create();
        var input = t.Game.Input;
        var during = new List<string>();
        t.Game.AddSystem(FramePhase.Physics, () =>
        {
            during.Add(new string(input.TypedChars));
            input.TypeChar('!');
            input.PressPointer(Vector2.Zero);
        });
        input.TypeText("hé");
        t.Step();
        Assert.False(input.WentDown);
        t.Step();
        Assert.True(input.WentDown);
        Assert.Equal(new[] { "hé", "!" }, during);
        Assert.Equal(1, input.PointerEvents.Length);
    }

    [Fact]
    public void TheStaticFacadeReadsTheCurrentGame()
    {
        using var t = TestGame.Create();
        t.Game.Input.PressPointer(new Vector2(3, 4));
        t.Step();
        Assert.True(tevro.engine.Input.IsPointerDown && tevro.engine.Input.PointerWentDown);
        Assert.Equal((1, new Vector2(3, 4)), (tevro.engine.Input.TouchCount, tevro.engine.Input.PointerPosition));
    }
}

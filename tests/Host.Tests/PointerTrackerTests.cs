using System.Numerics;
using tevro.engine;
using tevro.host;
using tevro.testkit;

namespace tevro.tests;

public class PointerTrackerTests
{
    /// <summary>
    /// Mouse samples, one a frame: the button as held, "pressed" and "released" flags of the sample, and x.
    /// What the engine saw each frame: down/up flags and whether the pointer is held.
    /// </summary>
    [Theory]
    [InlineData("held:p:1 held:-:1 up:r:1", "down held|held|up")]
    [InlineData("up:r:1", "down up")]                      // a click between two samples shows only as a release
    [InlineData("up:-:1", "")]
    [InlineData("held:p:1 held:p:2", "down held|down up held")] // let go and pressed again between samples
    [InlineData("held:p:1 held:-:5 held:-:5", "down held|held|held")]
    public void EverySampledClickBecomesAPressAndARelease(string samples, string seen)
    {
        using var t = TestGame.Create();
        var input = t.Game.Input;
        var tracker = new PointerTracker();
        var frames = new List<string>();
        foreach (var s in samples.Split(' '))
        {
            var parts = s.Split(':');
            tracker.Update(input, new Vector2(float.Parse(parts[2]), 0), parts[0] == "held", parts[1] == "p", parts[1] == "r");
            t.Step();
            frames.Add(string.Join(' ', new[] { input.WentDown ? "down" : null, input.WentUp ? "up" : null, input.IsPointerDown ? "held" : null }.Where(x => x is not null)));
        }
        Assert.Equal(seen, string.Join('|', frames).Trim('|'));
    }

    [Fact]
    public void MovesAreReportedOnlyWhenThePointerMoves()
    {
        using var t = TestGame.Create();
        var tracker = new PointerTracker();
        tracker.Update(t.Game.Input, new Vector2(5, 5), false, false, false);
        tracker.Update(t.Game.Input, new Vector2(5, 5), false, false, false);
        tracker.Update(t.Game.Input, new Vector2(6, 5), true, true, false);
        t.Step();
        Assert.Equal(new[] { PointerPhase.Move, PointerPhase.Down }, t.Game.Input.PointerEvents.ToArray().Select(e => e.Phase));
    }
}

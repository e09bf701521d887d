using System.Numerics;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.core.touch;

public class SwipeGestureRecognizerTests
{
    private static readonly Vector2 Start = new(270, 480);

    /// <summary>A swipe through the engine's input and the gesture manager: press, moves a frame apart, release.</summary>
    private static (SwipeGestureRecognizer swipe, List<string> seen) Swipe(TestGame t, float dpi, Vector2 end, int moves = 4,
        Action<SwipeGestureRecognizer>? setup = null, Func<int, Vector2>? path = null)
    {
        t.Game.Screen.Dpi = dpi;
        var swipe = new SwipeGestureRecognizer();
        setup?.Invoke(swipe);
        var seen = new List<string>();
        swipe.gestureRecognizedEvent += s => seen.Add(s.completedSwipeDirection.ToString());
        t.Object("gestures").AddComponent<GestureManager>().AddRecognizer(swipe);
        t.Game.Input.PressPointer(Start);
        t.Step();
        for (var i = 1; i <= moves; i++)
        {
            t.Game.Input.MovePointer(path?.Invoke(i) ?? Vector2.Lerp(Start, end, (float)i / moves));
            t.Step();
        }
        t.Game.Input.ReleasePointer(end);
        t.Step();
        return (swipe, seen);
    }

    [Theory]
    [InlineData(1, 0, SwipeDirection.Right)]
    [InlineData(1, 1, SwipeDirection.UpRight)]
    [InlineData(0, 1, SwipeDirection.Up)]
    [InlineData(-1, 1, SwipeDirection.UpLeft)]
    [InlineData(-1, 0, SwipeDirection.Left)]
    [InlineData(-1, -1, SwipeDirection.DownLeft)]
    [InlineData(0, -1, SwipeDirection.Down)]
    [InlineData(1, -1, SwipeDirection.DownRight)]
    public void ASwipeOfThreeCentimetresIsRecognisedInItsDirection(float x, float y, SwipeDirection direction)
    {
        using var t = TestGame.Create();
        // 320 dpi: 3 cm is 378 pixels.
        var end = Start + Vector2.Normalize(new Vector2(x, y)) * (3 * 320 / 2.54f);
        var (swipe, seen) = Swipe(t, 320, end);
        Assert.Equal(new[] { direction.ToString() }, seen);
        Assert.Equal(direction, swipe.completedSwipeDirection);
        // Recognised during the third move, 2.25 cm and 3 frames after the press.
        Assert.Equal(45f, swipe.swipeVelocity, 1);
    }

    [Theory]
    [InlineData(0f, 130f, true)]     // no density reported: 160 dpi, 63 px per cm, 130 px is over 2 cm
    [InlineData(0f, 120f, false)]
    [InlineData(320f, 130f, false)]  // 126 px per cm: barely 1 cm
    [InlineData(320f, 1300f, false)] // past 10 cm
    public void TheDistanceCountsInCentimetresOfTheScreen(float dpi, float pixels, bool recognised)
    {
        using var t = TestGame.Create();
        var (swipe, seen) = Swipe(t, dpi, Start + new Vector2(pixels, 0), moves: 1);
        Assert.Equal(recognised, seen.Count == 1);
        Assert.Equal(GestureRecognizerState.Possible, swipe.State);   // reset once the finger is up
    }

    [Fact]
    public void ASlowOrCrookedSwipeFails()
    {
        using var t = TestGame.Create();
        var (_, slow) = Swipe(t, 160, Start + new Vector2(140, 0), moves: 40);   // 2 cm only after 0.6 s
        Assert.Empty(slow);

        using var t2 = TestGame.Create();
        var (_, crooked) = Swipe(t2, 160, Start + new Vector2(200, 0), moves: 2,
            path: i => i == 1 ? Start + new Vector2(60, 60) : Start + new Vector2(200, 0));   // 237 px of path for 200
        Assert.Empty(crooked);
    }

    [Fact]
    public void EndPointModeMeasuresTheLastSegmentAndReportsZeroVelocityDuringAMove()
    {
        using var t = TestGame.Create();
        var speeds = new List<float>();
        var (swipe, seen) = Swipe(t, 160, Start + new Vector2(0, -300), moves: 2, setup: s =>
        {
            s.checkAtStartTime = false;
            s.gestureRecognizedEvent += r => speeds.Add(r.swipeVelocity);
        });
        Assert.Equal(new[] { "Down" }, seen);
        Assert.Equal(new[] { 0f }, speeds);   // the segment was made this instant

        using var t2 = TestGame.Create();
        var (atEnd, _) = Swipe(t2, 160, Start + new Vector2(0, -300), moves: 2, setup: s =>
        {
            s.checkAtStartTime = false;
            s.triggerWhenCriteriaMet = false;
        }, path: i => Start + new Vector2(0, -10 * i));
        // Released a frame after the last move, 280 px (4.4 cm) further on.
        Assert.Equal(SwipeDirection.Down, atEnd.completedSwipeDirection);
        Assert.Equal(280f / SwipeGestureRecognizer.DefaultPixelsPerCm / (1f / 60f), atEnd.swipeVelocity, 0);
    }

    [Theory]
    [InlineData(315f, SwipeDirection.UpRight)]
    [InlineData(292.5f, SwipeDirection.UpRight)]   // the first range tested wins
    [InlineData(337.5f, SwipeDirection.UpRight)]
    [InlineData(337.6f, SwipeDirection.Right)]
    [InlineData(22.5f, SwipeDirection.DownRight)]
    [InlineData(0f, SwipeDirection.Right)]
    [InlineData(360f, SwipeDirection.Right)]
    public void AnglesOnTheBoundariesFallInTheFirstRange(float angle, SwipeDirection direction) =>
        Assert.Equal(direction, SwipeGestureRecognizer.DirectionOfAngle(angle));

    [Fact]
    public void TheTextNamesTheResult()
    {
        using var t = TestGame.Create();
        var (swipe, _) = Swipe(t, 160, Start + new Vector2(200, 0), setup: s => s.triggerWhenCriteriaMet = false);
        Assert.StartsWith("[SwipeGestureRecognizer] state: Possible, swipe direction: Right, swipe velocity: ", swipe.ToString());
    }
}

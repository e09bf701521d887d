using System.Numerics;

namespace tevro.tests.popups;

public sealed class FrameHeadTests
{
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Steps => new()
    {
        // from, velocity (a step of 1 s in a box of half-size 100 x 50) -> where it ends, its velocity after
        { new(0, 0), new(30, -20), new(30, -20), new(30, -20) },
        { new(90, 0), new(30, 0), new(80, 0), new(-30, 0) },
        { new(0, -40), new(0, -30), new(0, -30), new(0, 30) },
        { new(-95, 45), new(-20, 20), new(-85, 35), new(20, -20) },
        // A step far longer than the box still ends inside it.
        { new(0, 0), new(1000, 0), new(-100, 0), new(-1000, 0) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AHeadBouncesOffThePenWallsAndStaysInside(Vector2 from, Vector2 velocity, Vector2 at, Vector2 after)
    {
        var (to, v) = FrameHead.Bounce(from, velocity, new Vector2(100, 50), 1);
        Assert.Equal(at, to);
        Assert.Equal(after, v);
    }
}

using System.Numerics;
using tevro.engine;

namespace tevro.tests.board;

public class AngleAndUtilsTests
{
    [Theory]
    [InlineData(-1f, 2 * 3.1415927f - 1f)]
    [InlineData(7f, 7f - 2 * 3.1415927f)]
    [InlineData(-20f, -20f + 4 * 2 * 3.1415927f)]
    [InlineData(0f, 0f)]
    public void NormalizeGivesTheSameDirectionInOneTurn(float rad, float expected) =>
        Assert.Equal(expected, new Angle(rad).Normalize().GetRadValue(), 4);

    [Theory]
    [InlineData(0f, 3f, 3f)]
    [InlineData(0f, 4f, 4f - 2 * 3.1415927f)]
    [InlineData(1f, -1f, -2f)]
    public void TheShortestTurnLiesWithinHalfATurn(float from, float to, float expected) =>
        Assert.Equal(expected, new Angle(from).ShortestAngleTo(new Angle(to)).GetRadValue(), 4);

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, -1f, 0.25f, -0.25f)]
    [InlineData(0f, 0.1f, -0.25f, 0.1f)] // closer than the step: the target itself
    public void AttractStepsTowardTheTarget(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Angle.Attract(new Angle(from), new Angle(to), step).GetRadValue(), 4);

    [Fact]
    public void AngleArithmeticMakesNewAngles()
    {
        var a = Angle.FromDeg(90);
        Assert.Equal(90f, a.GetDegValue(), 3);
        Assert.Equal(3.1415927f, (a * 2f).GetRadValue(), 5);
        Assert.Equal(0f, (a - a).GetRadValue());
        Assert.Same(a, Angle.Attract(a, a, 1));
        float rad = a + a;
        Assert.Equal(3.1415927f, rad, 5);
    }

    [Fact]
    public void StartPositionsAreTheCellCentresRowByRowFromTheLowerLeft()
    {
        var cells = new List<Vector2> { new(9, 9) };
        Utils.GetStartPositions(5, 500, 600, cells);
        Assert.Equal(25, cells.Count);
        Assert.Equal(new Vector2(50, 60), cells[0]);
        Assert.Equal(new Vector2(150, 60), cells[1]);
        Assert.Equal(new Vector2(250, 300), cells[12]);
        Assert.Equal(new Vector2(450, 540), cells[24]);
    }

    [Theory]
    [InlineData(0, 5, 10, 5, true)]    // passes through
    [InlineData(0, 5.1f, 10, 5.1f, false)]
    [InlineData(-10, 0, -6, 0, false)] // nearest point is the segment's end
    [InlineData(-10, 0, -5, 0, true)]  // touching counts
    public void ALineMeetsACircleWhenItsNearestPointIsWithinTheRadius(float x1, float y1, float x2, float y2, bool meets) =>
        Assert.Equal(meets, Utils.IntersectLineCircle(Vector2.Zero, 5, new Vector2(x1, y1), new Vector2(x2, y2)));

    [Fact]
    public void RotateTurnsCounterClockwiseAndColoursCycleByType()
    {
        var p = Utils.Rotate(new Vector2(1, 0), 90);
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(1f, p.Y, 5);
        Assert.Equal(new Color(0.6f, 0.6f + 0.4f * MathF.Sin(2.0943952f), 0.6f + 0.4f * MathF.Sin(4.1887903f), 1), Utils.GetColorFromType(0));
    }

    [Fact]
    public void APlayerWhoTurnsVipKeepsTheSmallerBoardUntilTheNextStart()
    {
        using var b = new BoardFixture(new TestRules { Vip = false });
        Assert.Equal(BoardFixture.Size.X - 60, GameDefines.MAP_WIDTH);
        Assert.Equal(BoardFixture.Size.Y - 200, GameDefines.MAP_HEIGHT);
        b.Rules.Vip = true;
        Assert.Equal(BoardFixture.Size.Y - 200, GameDefines.MAP_HEIGHT);

        using var vip = new BoardFixture(new TestRules { Vip = true });
        Assert.Equal(BoardFixture.Size.Y - 40, GameDefines.MAP_HEIGHT);
    }
}

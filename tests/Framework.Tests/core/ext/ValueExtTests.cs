/*
 * Checks small value helpers: colour parsing, angles, vector and rectangle arithmetic, points with
 * noise, and the jump tween. The pure helpers are called directly with hand-computed results.
 * Points and tweens need a running engine, so those tests create a TestGame, which lives until the
 * end of the test, and the tween test also steps its clock.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.ext;

public class ValueExtTests
{
    /// <summary>
    /// A short form doubles each digit: #F80 reads as FF, 88, 00, which is 255, 136, 0. Alpha is
    /// 255 when omitted, so a failed parse, with alpha 0, can be told from black. "#+12345" has a
    /// valid length but the plus sign is not a hex digit.
    /// </summary>
    [Theory]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#102030", 16, 32, 48, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    [InlineData("cyan", 0, 255, 255, 255)]
    [InlineData("#12345", 0, 0, 0, 0)]
    [InlineData("#GG0000", 0, 0, 0, 0)]
    [InlineData("#+12345", 0, 0, 0, 0)]
    [InlineData("nocolour", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    public void HtmlColoursParseAndAnythingElseIsAllZero(string text, int r, int g, int b, int a)
    {
        var c = ColorExt.Parse(text);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(-1, 0, 0, -90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(0.000001f, 0, 0, 0)] // closer than 0.00001
    public void TheYawIsMeasuredFromPlusZTowardsPlusX(float dx, float dy, float dz, float degrees)
    {
        var from = new Vector3(3, 4, 5);
        Assert.Equal(degrees, from.AngleY(from + new Vector3(dx, dy, dz)), 3);
    }

    [Fact]
    public void PlanarYawDistancesRectanglesAndSizes()
    {
        // The planar form looks only at the sign of the x difference: the true angle towards (2,
        // 5) would be about 21.8 degrees, yet the result is 90. Equal x gives 0.
        Assert.Equal(90, new Vector2(0, 0).AngleY(new Vector2(2, 5)), 3);
        Assert.Equal(-90, new Vector2(0, 0).AngleY(new Vector2(-2, 5)), 3);
        Assert.Equal(0, new Vector2(1, 0).AngleY(new Vector2(1, 5)), 3);
        Assert.Equal(new Vector3(1, 2, 7), new Vector2(1, 2).ToVector3(7));
        Assert.Equal(25, new Vector2(0, 0).SqrDistance(new Vector2(3, 4)));
        Assert.Equal(new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4).ToXYZ());

        var r = new Rect(10, 20, 40, 10);
        Assert.Equal(new Vector2(30, 25), r.Center());
        // Scaling without a pivot keeps the centre (30, 25): the doubled size is 80 by 20, so the
        // corner moves to (30 - 40, 25 - 10).
        Assert.Equal(new Rect(-10, 15, 80, 20), r.ScaleSizeBy(2));
        // The pivot is given in the rectangle's own coordinates; here it is the corner, which
        // therefore stays put.
        Assert.Equal(new Rect(10, 20, 80, 5), r.ScaleSizeBy(new Vector2(2, 0.5f), new Vector2(10, 20)));

        var s = new Size(750, 1334) * 0.5f;
        Assert.Equal((375f, 667f), (s.width, s.height));
    }

    [Fact]
    public void APointsNoiseStaysWithinItsRadiusOnFlaggedAxesOnly()
    {
        using var t = TestGame.Create();
        var a = t.Object("a").AddComponent<Point>();
        a.Transform.Position = new Vector2(10, 20);
        var b = t.Object("b").AddComponent<Point>();
        b.Transform.Position = new Vector2(13, 24);
        a.useNoise = true;
        a.noiseRadius = 2;
        a.noiseX = true;
        for (var i = 0; i < 50; i++)
        {
            var p = a.GetPosition();
            Assert.InRange(p.X, 8, 12);
            Assert.Equal((20f, 0f), (p.Y, p.Z));
        }
        // The offsets are 3 and 4, so 5 is the distance between the transforms; the noise switched
        // on for a does not enter into it.
        Assert.Equal(5, a.Distance(b), 4);
    }

    [Fact]
    public void AJumpRisesAboveTheStraightLineAndLandsOnTheTarget()
    {
        using var t = TestGame.Create();
        var o = t.Object("jumper");
        o.Transform.Position = new Vector2(0, 0);
        o.Transform.DOJump3D(new Vector3(100, 0, 10), jumpPower: 50, duration: 1).SetEase(Ease.Linear);
        t.StepSeconds(0.5);
        // Start and target share the same Y, so linear easing puts the peak of 50 at half time.
        // The range leaves room for the jump's exact curve.
        Assert.InRange(o.Transform.Position.Y, 45, 55);
        Assert.InRange(o.Transform.Position.X, 45, 55);
        t.StepSeconds(0.5);
        Assert.Equal((new Vector2(100, 0), 10f), (o.Transform.Position, o.Transform.Z));
    }
}

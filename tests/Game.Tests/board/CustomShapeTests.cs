using tevro.engine;

namespace tevro.tests.board;

public class CustomShapeTests
{
    [Theory]
    // damage, hp, Goldx2, block bonus, reward factor → hp left, gold, exp, damage number
    [InlineData(30, 100, false, 0f, 0.5f, 70, 15, 30, "-30.00")]
    [InlineData(250, 100, false, 0f, 0.5f, 0, 50, 100, "-100.00")]   // cut to the HP left
    [InlineData(30, 100, true, 0f, 0.5f, 70, 30, 30, "-30.00")]      // Goldx2 doubles the gold only
    [InlineData(40, 100, false, 0.5f, 1f, 60, 60, 40, "-40.00")]     // the block bonus adds its fraction
    public void AHitTakesAtMostTheHpLeftAndPaysForWhatItTook(int damage, int hp, bool goldx2, float bonus, float factor, int left, int gold, int exp, string number)
    {
        using var b = new BoardFixture(new TestRules { BlockBonus = bonus });
        if (goldx2) b.Boost(BoosterType.Goldx2);
        var shape = b.Place(2, hp)[0];

        shape.Hit(damage, factor, fromTap: false);

        Assert.Equal(new BigNumber(left), shape.Hp);
        Assert.Equal(new BigNumber(gold), b.Core.m_playerGoldCollect);
        Assert.Equal(new BigNumber(exp), b.Core.m_exp);
        Assert.Equal((number, DamageStyle.Buff), Assert.Single(b.Effects.Numbers));
        Assert.Equal(left == 0, shape.BDeath);
        Assert.Equal(left > 0, shape.m_hpText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Damagex2DoublesHeadsButNotTaps()
    {
        using var b = new BoardFixture();
        b.Boost(BoosterType.Damagex2);
        var shape = b.Place(2, 100)[0];

        shape.Hit(10, 1, fromTap: true);
        Assert.Equal(new BigNumber(90), shape.Hp);
        shape.Hit(10, 1, fromTap: false);
        Assert.Equal(new BigNumber(70), shape.Hp);
    }

    [Fact]
    public void AHitWorthATenthOfTheIdleRateShowsAsCritAndBossGoldGoesToTheBossPot()
    {
        using var b = new BoardFixture();
        b.Core.TotalDamage = 100;
        b.Core.isInbossLevel = true;
        var boss = b.Place(1, 1000, ShapeType.Boss)[0];

        boss.Hit(9, 1, false);
        boss.Hit(10, 1, false);

        Assert.Equal(new[] { DamageStyle.Buff, DamageStyle.Crit }, b.Effects.Numbers.Select(n => n.Style));
        Assert.Equal(new BigNumber(19), b.Core.m_playerBossGoldCollect);
        Assert.True(b.Core.m_playerGoldCollect.IsZero);
        // The overlay fades with the boss's HP.
        Assert.Equal(0.5f * 0.981f, boss.overlayImg!.Color.a, 3);
    }

    [Fact]
    public void KillingTheLastShapeEndsTheLevelOnceAfterTheHitPulse()
    {
        using var b = new BoardFixture();
        var shapes = b.Place(2, 50);

        shapes[0].Hit(100, 1, false);
        b.T.StepSeconds(0.2);
        Assert.False(shapes[0].SceneObject.ActiveSelf);
        Assert.Equal(0, b.LevelEnds); // another shape is still alive

        // Several heads in one step: the first kills, the rest are ignored.
        shapes[1].Hit(100, 1, false);
        shapes[1].Hit(100, 1, false);
        shapes[1].Hit(100, 1, false);
        Assert.Equal(new BigNumber(100), b.Core.m_exp);
        b.T.Step(3); // 0.05 s: still pulsing
        Assert.True(shapes[1].SceneObject.ActiveSelf);
        Assert.Equal(0, b.LevelEnds);
        b.T.Step(4);
        Assert.False(shapes[1].SceneObject.ActiveSelf);
        Assert.Equal(1, b.LevelEnds);
        b.T.StepSeconds(1);
        Assert.Equal(1, b.LevelEnds);
    }

    [Fact]
    public void AHitDuringThePulseOfTheKillingHitDoesNotRunTheDeathTwice()
    {
        using var b = new BoardFixture();
        var shape = b.Place(1, 50)[0];
        shape.Hit(10, 1, false);
        b.T.Step(3);
        shape.Hit(100, 1, false);
        b.T.StepSeconds(0.5);
        Assert.Equal(1, b.LevelEnds);
        Assert.False(shape.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBossDiesInThreeAndAHalfSecondsAfterItsPulseAndThenEndsTheLevel()
    {
        using var b = new BoardFixture();
        b.Core.isInbossLevel = true;
        var boss = b.Place(1, 100, ShapeType.Boss)[0];
        Assert.Same(boss, b.Core.bossShape);
        Assert.True(boss.IsBoss);

        boss.Hit(100, 1, false);
        Assert.False(boss.overlayImg!.SceneObject.ActiveSelf);
        b.T.StepSeconds(0.2);
        Assert.False(boss.PolygonCollider!.Enabled);
        b.T.StepSeconds(3.3); // 3.5 s after the hit
        Assert.True(boss.SceneObject.ActiveSelf);
        Assert.Equal(0, b.LevelEnds);
        b.T.StepSeconds(0.2);
        Assert.False(boss.SceneObject.ActiveSelf);
        Assert.Equal(1, b.LevelEnds);

        // The next boss placed from the pool starts whole again.
        var next = b.Place(1, 100, ShapeType.Boss)[0];
        Assert.Same(boss, next);
        Assert.True(next.PolygonCollider!.Enabled);
        Assert.Equal(1f, next.ShapeImg!.Color.a);
    }

    [Fact]
    public void PlacingPutsShapesOnDistinctCellsAndAShapeSavedDeadStaysOff()
    {
        using var b = new BoardFixture();
        var shapes = b.Place(25, 10);
        Assert.Equal(25, shapes.Select(s => s.m_gridIdx).Distinct().Count());
        Assert.All(shapes, s => Assert.InRange(s.m_rotation, -45, 44));
        Assert.All(shapes, s => Assert.InRange(s.Transform.LocalScale.X, 0.7f, 1.3f));
        Assert.Equal(new BigNumber(250), b.Core.m_requireExp);
        var s0 = shapes[0];
        Assert.Equal(b.Core.GetStartLocation(s0.m_gridIdx) - b.Core.MapSize / 2, s0.Transform.LocalPosition);

        s0.SetInfo(0, 10, ShapeType.Bottle, 3, 10);
        Assert.False(s0.SceneObject.ActiveSelf);
        Assert.Equal("{\"hp\":\"0.0E+0\",\"gridIdx\":3,\"rotation\":10,\"shapeType\":\"Bottle\"}", s0.ToJson().ToString(Newtonsoft.Json.Formatting.None));

        var lone = b.Place(1, 10)[0];
        Assert.Equal(12, lone.m_gridIdx);
        Assert.InRange(lone.Transform.LocalScale.X, 0.7f * 2.5f, 1.3f * 2.5f);
    }
}

public class CustomShapePoolingTests
{
    [Fact]
    public void AShapeClearedMidPulseComesBackAtItsOwnScale()
    {
        using var b = new BoardFixture();
        var shape = b.Place(2, 100)[0];
        var own = shape.ShapeImg!.Transform.LocalScale;
        shape.Hit(1, 1, false);
        b.T.Step(3);
        Assert.NotEqual(own, shape.ShapeImg.Transform.LocalScale);
        var again = b.Place(2, 100);
        Assert.Contains(shape, again);
        Assert.Equal(own, shape.ShapeImg.Transform.LocalScale);
        Assert.Equal(own, shape.initialShapeImgScale);
    }
}

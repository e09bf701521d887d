/*
 * Checks the short-lived effects of play: pooled coin and explosion bursts, rising damage numbers,
 * coin jumps and the booster display. Apart from the plain duration format, a test puts one
 * component on a headless game, or uses a running session or board, triggers it and steps time by
 * set amounts. Two clocks matter: bursts end on unscaled time, so they finish while Time.TimeScale
 * is 0, whereas damage numbers stand still. Finished items go back to their pools, and pool counts
 * tell reuse from growth.
 */
using System.Numerics;
using tevro.engine;
using tevro.tests.board;

namespace tevro.tests.effects;

public class EffectsTests
{
    [Fact]
    public void TheSixthEffectGrowsThePoolByOneAndEffectsEndOnUnscaledTimeWhilePaused()
    {
        using var t = tevro.testkit.TestGame.Create();
        var fx = t.Object("Effects").AddComponent<SpecialEffectsScript>();
        Assert.Equal(SpecialEffectsScript.StartCount, fx.lsEffectItems.Count);
        Assert.All(fx.lsEffectItems, i => Assert.False(i.isUse || i.IsPlaying(i.explosionEffect) || i.IsPlaying(i.moneyEffect) || i.IsPlaying(i.moneyUIEffect)));

        // Six bursts with no owner overlap, so each takes an item of its own; a count of 6 with
        // all in use shows that the pool adds no spare ones.
        for (var i = 0; i < 6; i++) fx.MakeMoneyExplosion(new Vector2(10 * i, 20));
        Assert.Equal(6, fx.lsEffectItems.Count);
        Assert.All(fx.lsEffectItems, i => Assert.True(i.isUse));
        var last = fx.lsEffectItems[5];
        Assert.Equal(new Vector2(50, 20), last.Transform.LocalPosition);
        Assert.True(last.IsPlaying(last.moneyEffect));
        Assert.True(last.moneyEffect!.IsPlaying);
        Assert.False(last.IsPlaying(last.explosionEffect));

        // The pause stops scaled time; an effect tied to it would still hold its item after this
        // step.
        Time.TimeScale = 0;
        t.StepSeconds(EffectTemplates.EffectSeconds + 0.05);
        Assert.All(fx.lsEffectItems, i => Assert.False(i.isUse || i.IsPlaying(i.moneyEffect)));

        fx.MakeExplosion(new Vector2(1, 2));
        Assert.Equal(6, fx.lsEffectItems.Count);
        Assert.True(fx.lsEffectItems[0].isUse);
        Assert.True(fx.lsEffectItems[0].IsPlaying(fx.lsEffectItems[0].explosionEffect));
        Assert.False(fx.lsEffectItems[0].IsPlaying(fx.lsEffectItems[0].moneyEffect));
    }

    [Fact]
    public void AShapesHpLabelDrawsOverTheDamageNumbersThatRiseAcrossIt()
    {
        using var f = new tevro.tests.core.SessionFixture();
        f.StepUntilPlaying();
        var shape = f.Live.First();
        // The number is placed on the shape itself, so the two overlap and the sorting decides
        // which is seen.
        DamageHintMgr.Ins!.AddDamageInfo("-1", shape.Transform.LocalPosition, DamageInfo.DamageType.Crit);
        var number = DamageHintMgr.Ins.m_damageInfos.First(i => i.IsShowing);
        var label = shape.m_hpText!;
        var pill = label.SceneObject.GetComponentInChildren<ShapeDrawer>()!;
        // Tuples compare by layer first and by order only within the same layer. The pill behind
        // the label is the limit: the number's text and shadow must sort below it, the label above
        // it.
        static (int, int) Band(Drawer d) => (d.SortingLayer, d.SortingOrder);
        var over = Band(pill);
        Assert.All(new Drawer[] { number.m_damageText!, number.m_damageShadow! }, d => Assert.True(Band(d).CompareTo(over) < 0, $"{d.SceneObject.Name} draws over the HP label"));
        Assert.True(Band(label).CompareTo(over) > 0);
    }

    [Fact]
    public void HitsOnAShapeShareItsBurstWhileItPlaysAndItsCoinsStayBounded()
    {
        using var t = tevro.testkit.TestGame.Create();
        var fx = t.Object("Effects").AddComponent<SpecialEffectsScript>();
        // The last argument says which shape was hit: calls that pass the same object share one
        // burst while it plays.
        object a = new(), b = new();
        fx.MakeMoneyExplosion(new Vector2(10, 10), 1, a);
        var burst = fx.lsEffectItems.Single(i => i.isUse);
        t.Step();
        var first = burst.moneyEffect!.ParticleCount;
        Assert.InRange(first, 3, 4);

        // A second hit on the shape moves the burst to its point and adds its coins; another shape has its own.
        fx.MakeMoneyExplosion(new Vector2(40, 10), 1, a);
        Assert.Equal(new Vector2(40, 10), burst.Transform.LocalPosition);
        Assert.InRange(burst.moneyEffect.ParticleCount, first + 3, first + 4);
        fx.MakeMoneyExplosion(new Vector2(300, 10), 1, b);
        Assert.Equal(2, fx.lsEffectItems.Count(i => i.isUse));

        // However many heads hit at once, the shower keeps its cap, the newest hit's coins in it.
        for (var i = 0; i < 40; i++) fx.MakeMoneyExplosion(new Vector2(i, 0), 1, a);
        // Forty hits at 3 or 4 coins each would ask for at least 120, yet the count stops at the
        // cap.
        Assert.Equal(EffectTemplates.CoinsPerBurst, burst.moneyEffect.ParticleCount);
        Assert.Equal(2, fx.lsEffectItems.Count(i => i.isUse));

        // A hit keeps the burst playing its full time from then; after that the shape's next hit starts a new one.
        t.StepSeconds(EffectTemplates.EffectSeconds * 0.8);
        // This hit comes at 0.8 of the effect time and restarts the count. After another 0.8 the
        // first hits are 1.6 old but this one is still playing; 0.3 more makes 1.1, and the burst
        // ends.
        fx.MakeMoneyExplosion(new Vector2(5, 5), 1, a);
        t.StepSeconds(EffectTemplates.EffectSeconds * 0.8);
        Assert.True(burst.isUse);
        Assert.True(burst.IsPlaying(burst.moneyEffect));
        t.StepSeconds(EffectTemplates.EffectSeconds * 0.3);
        Assert.All(fx.lsEffectItems, i => Assert.False(i.isUse));
        fx.MakeMoneyExplosion(new Vector2(5, 5), 1, a);
        t.Step();
        // A new burst begins with its own 3 or 4 coins, none carried over from the capped one.
        Assert.InRange(fx.lsEffectItems.Single(i => i.isUse).moneyEffect!.ParticleCount, 3, 4);
    }

    [Fact]
    public void ADamageNumberRisesThirtyUnitsOverPointSixSecondsAndStopsWhileGameTimeIsPaused()
    {
        using var t = tevro.testkit.TestGame.Create();
        var hints = t.Object("Hints").AddComponent<DamageHintMgr>();
        hints.AddDamageInfo("-12", new Vector2(100, 200), DamageInfo.DamageType.Crit);
        var info = Assert.Single(hints.m_damageInfos);
        // A number starts 25 units above the point it is given: 200 + 25.
        Assert.Equal(new Vector2(100, 225), info.Transform.LocalPosition);

        // The rise is linear: 0.3 of the 0.6 seconds gives half of 30 units.
        t.StepSeconds(0.3, dt: 0.05);
        Assert.Equal(225 + 15, info.Transform.LocalPosition.Y, 3);
        Time.TimeScale = 0;
        t.StepSeconds(1);
        Assert.Equal(225 + 15, info.Transform.LocalPosition.Y, 3);
        Time.TimeScale = 1;
        t.StepSeconds(0.25, dt: 0.05);
        // The paused second does not count: 0.3 + 0.25 = 0.55 seconds gives 27.5 units, so Y is
        // 252.5.
        Assert.Equal(225 + 30 * (0.55f / 0.6f), info.Transform.LocalPosition.Y, 2);
        Assert.True(info.IsShowing);
        // The extra 0.0001 carries the total past 0.6 even if the summed steps round slightly low.
        t.Step(1, 0.05 + 1e-4);
        Assert.False(info.IsShowing);

        // Back in the pool: the next number reuses it; a second at once makes one more, in alternate direction.
        hints.AddDamageInfo("-1", Vector2.Zero, DamageInfo.DamageType.Buff);
        hints.AddDamageInfo("-2", Vector2.Zero, DamageInfo.DamageType.Buff);
        Assert.Equal(2, hints.m_damageInfos.Count);
        Assert.Equal(new[] { 1, -1 }, hints.m_damageInfos.Select(i => i.m_dir));
        // A new number is made the last child of the manager, which lets a later test find the
        // newest one by sibling index.
        Assert.Same(hints.m_damageInfos[1].SceneObject, hints.SceneObject.Children[^1]);
    }

    [Fact]
    public void NumbersOverOneSpotStartALineApartAndACrowdedSpotShowsNoMore()
    {
        using var t = tevro.testkit.TestGame.Create();
        var hints = t.Object("Hints").AddComponent<DamageHintMgr>();
        var spot = new Vector2(100, 200);
        // Lines at one spot are 24 units apart: 225, 249 and 273. The fourth number finds no free
        // line and is dropped, and so is "-7" later; numbers given as text are not added together,
        // unlike those given as a BigNumber.
        for (var i = 0; i < DamageHintMgr.MaxLines + 1; i++) hints.AddDamageInfo("-12.00K", spot, DamageInfo.DamageType.Buff);
        // A number far enough to the side has its own spot.
        hints.AddDamageInfo("-12.00K", spot + new Vector2(200, 0), DamageInfo.DamageType.Buff);
        hints.AddDamageInfo("-7", spot, DamageInfo.DamageType.Buff);
        var shown = hints.m_damageInfos.Where(i => i.IsShowing).Select(i => i.Transform.LocalPosition).ToList();
        Assert.Equal(new[] { new Vector2(100, 225), new Vector2(100, 249), new Vector2(100, 273), new Vector2(300, 225) }, shown);

        // Once the first has risen a line away, the spot takes one more in the gap below it.
        t.StepSeconds(DamageHintMgr.LifeTime * 24 / DamageInfo.Rise + 0.05, dt: 0.05);
        hints.AddDamageInfo("-3", spot, DamageInfo.DamageType.Buff);
        var newest = hints.m_damageInfos.Where(i => i.IsShowing).MaxBy(i => i.SceneObject.GetSiblingIndex())!;
        Assert.Equal(new Vector2(100, 225), newest.m_pos);
    }

    [Fact]
    public void OnACrowdedSpotAHitsDamageIsAddedIntoTheSpotsNewestNumber()
    {
        using var t = tevro.testkit.TestGame.Create();
        var hints = t.Object("Hints").AddComponent<DamageHintMgr>();
        var spot = new Vector2(100, 200);
        for (var i = 0; i < DamageHintMgr.MaxLines + 2; i++) hints.AddDamageInfo(new BigNumber(12_000), spot, DamageInfo.DamageType.Buff);
        var shown = hints.m_damageInfos.Where(i => i.IsShowing).OrderBy(i => i.Transform.LocalPosition.Y).ToList();
        // Five hits of 12,000 meet three lines: the first three get one each, and the last two are
        // added to the third, 12 + 12 + 12 = 36.
        Assert.Equal(new[] { "-12.00K", "-12.00K", "-36.00K" }, shown.Select(i => i.m_damage));
        Assert.Equal(new[] { 225f, 249f, 273f }, shown.Select(i => i.Transform.LocalPosition.Y));

        // A number elsewhere is not touched.
        hints.AddDamageInfo(new BigNumber(1_000_000), spot + new Vector2(200, 0), DamageInfo.DamageType.Buff);
        hints.AddDamageInfo(new BigNumber(4_000), spot, DamageInfo.DamageType.Buff);
        // The million is the newest number of all, yet the 4,000 goes to the newest at its own
        // spot: 36 + 4 = 40.
        Assert.Equal("-40.00K", shown[2].m_damage);
        Assert.Equal("-1.00M", hints.m_damageInfos.Single(i => i.IsShowing && i.Transform.LocalPosition.X == 300).m_damage);
        Assert.Equal(4, hints.m_damageInfos.Count(i => i.IsShowing));

        // Once they have risen away the spot starts new numbers, from the pool.
        var made = hints.m_damageInfos.Count;
        t.StepSeconds(DamageHintMgr.LifeTime + 0.05);
        hints.AddDamageInfo(new BigNumber(7), spot, DamageInfo.DamageType.Buff);
        Assert.Equal(made, hints.m_damageInfos.Count);
        Assert.Equal("-7.00", Assert.Single(hints.m_damageInfos, i => i.IsShowing).m_damage);
    }

    [Theory]
    [InlineData(DamageInfo.DamageType.Normal, 24, false)]
    [InlineData(DamageInfo.DamageType.Crit, 32, false)]
    [InlineData(DamageInfo.DamageType.Buff, 24, false)]
    [InlineData(DamageInfo.DamageType.CastleDamage, 24, true)]
    public void EachStyleHasItsSizeColourAndBackground(DamageInfo.DamageType style, float size, bool background)
    {
        using var t = tevro.testkit.TestGame.Create();
        var hints = t.Object("Hints").AddComponent<DamageHintMgr>();
        hints.AddDamageInfo("-5", Vector2.Zero, style);
        var info = hints.m_damageInfos[0];
        Assert.Equal("-5", info.m_damageText!.Text);
        Assert.Equal(size, info.m_damageText.FontSize);
        Assert.Equal(("-5", size, true), (info.m_damageShadow!.Text, info.m_damageShadow.FontSize, info.m_damageShadow.Enabled));
        Assert.Equal(style == DamageInfo.DamageType.Buff ? Color.White : DamageInfo.Gold, info.m_damageText.Color);
        Assert.Equal(background, info.m_damageBG!.Enabled);
        // The style with a background starts at scale zero and grows to full size within
        // PopSeconds; the others start at full size.
        Assert.Equal(background ? Vector2.Zero : Vector2.One, info.Transform.LocalScale);
        t.StepSeconds(DamageInfo.PopSeconds + 0.02);
        Assert.Equal(Vector2.One, info.Transform.LocalScale);
    }

    [Fact]
    public void WithTheSwitchOffHitsShowNoNumberAndMakeNoItem()
    {
        using var t = tevro.testkit.TestGame.Create();
        var hints = t.Object("Hints").AddComponent<DamageHintMgr>();
        hints.ShowDameInfo = false;
        var effects = new GameEffects();
        // GameEffects is given no manager: it reaches the one in the game, turns the amount into
        // negative text and maps the style to the display type.
        effects.AddDamageInfo(9, Vector2.Zero, DamageStyle.Crit);
        Assert.Empty(hints.m_damageInfos);
        hints.ShowDameInfo = true;
        effects.AddDamageInfo(1500, Vector2.Zero, DamageStyle.Crit);
        var info = Assert.Single(hints.m_damageInfos);
        Assert.Equal((DamageInfo.DamageType.Crit, "-1.50K"), (info.m_damageType, info.m_damage));
    }

    [Fact]
    public void ACoinBurstJumpsWithinTwoUnitsAndFreesItsCoinsAfterPointFourSeconds()
    {
        using var t = tevro.testkit.TestGame.Create();
        var money = t.Object("Money").AddComponent<MoneyEffectControl>();
        var at = new Vector2(300, 400);
        money.DoCurrencyExplodeAnimtion(at, 4);
        Assert.Equal(4, money.poolList.Count);
        t.StepSeconds(UICurrencyAnimationItem.MoveSeconds);
        Assert.All(money.poolList, c =>
        {
            // At the end of the move the coins are still in flight, because the hold time follows
            // before they are freed.
            Assert.True(c.IsFlying);
            var d = c.Transform.Position - at;
            Assert.True(Math.Abs(d.X) <= UICurrencyAnimationItem.Spread && Math.Abs(d.Y) <= UICurrencyAnimationItem.Spread, $"{d}");
        });
        t.StepSeconds(UICurrencyAnimationItem.HoldSeconds + 0.02);
        Assert.All(money.poolList, c => Assert.False(c.IsFlying || c.objImg!.Enabled));
        money.DoCurrencyExplodeAnimtion(at, 2);
        Assert.Equal(4, money.poolList.Count);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.9 stays "59s" and does not become a minute.
    /// </summary>
    [Theory]
    [InlineData(75f, "1m15s")]
    [InlineData(59.9f, "59s")]
    [InlineData(600f, "10m00s")]
    [InlineData(0.5f, "0s")]
    public void DurationsShowMinutesAndTwoDigitSecondsFromAMinuteOn(float seconds, string text) =>
        Assert.Equal(text, BoosterTime.Format(seconds));

    [Fact]
    public void TheBoosterDisplayShowsCardsTimeAndShareLeftAndStaysOnceShown()
    {
        using var f = new BoardFixture();
        var bar = BoosterBar.Build();
        f.T.Step();
        var display = f.T.Game.FindFirst<FloatBoosting>()!;
        var speed = display.m_floatBoostingEntries[(int)BoosterType.Speedx2]!;
        Assert.False(speed.SceneObject.ActiveSelf);
        Assert.False(speed.txtCardNum!.SceneObject.Parent!.ActiveSelf);

        f.Core.m_boosterStackCount[(int)BoosterType.Speedx2] = 3;
        f.Core.m_boosterDurations[(int)BoosterType.Speedx2] = 270;
        f.Core.m_boosterActiveCount[(int)BoosterType.Speedx2] = 2;
        f.T.Step();
        Assert.True(speed.SceneObject.ActiveSelf);
        Assert.Equal("3", speed.txtCardNum.Text);
        Assert.True(speed.txtCardNum.SceneObject.Parent!.ActiveSelf);
        // The duration is read back because the step may already have used some of the 270
        // seconds. The bar's share is taken of 360 here, so it shows about 0.75.
        var left = (int)f.Core.m_boosterDurations[(int)BoosterType.Speedx2];
        Assert.Equal(BoosterTime.Format(left), speed.m_durationText!.Text);
        Assert.Equal((float)left / 360, speed.progressTimeFill!.FillAmount, 4);
        Assert.False(speed.txtBoostTimePerActive!.SceneObject.ActiveSelf);

        f.Core.m_boosterDurations[(int)BoosterType.Speedx2] = 0;
        f.Core.m_boosterStackCount[(int)BoosterType.Speedx2] = 0;
        f.T.Step();
        // Once shown, the entry stays when the booster has run out: the time left and the card
        // count are hidden, and txtBoostTimePerActive appears instead.
        Assert.True(speed.SceneObject.ActiveSelf);
        Assert.False(speed.m_durationText.SceneObject.Parent!.ActiveSelf);
        Assert.True(speed.txtBoostTimePerActive.SceneObject.ActiveSelf);
        Assert.False(speed.txtCardNum.SceneObject.Parent!.ActiveSelf);
        _ = bar;
    }
}

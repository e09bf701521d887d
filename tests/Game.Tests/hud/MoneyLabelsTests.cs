using tevro.engine;
using tevro.tests.board;
using tevro.tests.core;

namespace tevro.tests.hud;

public class MoneyLabelsTests
{
    [Fact]
    public void ThePotLabelPulsesAndShowsTheSumOfBothPotsAtItsPeak()
    {
        using var f = new BoardFixture();
        var label = f.T.Object("Pot").AddComponent<TextDrawer>();
        var labels = f.T.Object("Labels").AddComponent<MoneyLabels>();
        labels.Economy = f.Core.Economy;
        labels.m_playerGoldCollectText = label;
        f.Core.m_playerBossGoldCollect = 5;
        f.Core.GainGoldCollect(20);
        f.T.StepSeconds(0.05);
        Assert.True(label.Transform.LocalScale.X > 1.05f);
        Assert.Equal("", label.Text);
        f.T.StepSeconds(0.07);
        Assert.Equal(new BigNumber(25).ToShortString(), label.Text);
        // A hit after the peak shows at once, without a second pulse.
        f.Core.GainGoldCollect(10);
        Assert.Equal(new BigNumber(35).ToShortString(), label.Text);
        f.T.StepSeconds(0.2);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void GoldShowsAtOnceAndACollectionPulsesBothLabelsWithTheNewValuesAtThePeak()
    {
        using var f = new BoardFixture();
        var gold = f.T.Object("Gold").AddComponent<TextDrawer>();
        var pot = f.T.Object("Pot").AddComponent<TextDrawer>();
        var labels = f.T.Object("Labels").AddComponent<MoneyLabels>();
        (labels.m_playerGoldText, labels.m_playerGoldCollectText) = (gold, pot);
        f.Core.m_playerGoldCollect = 30;
        labels.Economy = f.Core.Economy;
        Assert.Equal(("0.00", "30.00"), (gold.Text, pot.Text));

        f.Core.GainGold(50);
        Assert.Equal(("50.00", 1f), (gold.Text, gold.Transform.LocalScale.X));

        f.Core.ConvertGoldCollect(30, 0, isBoost: false);
        f.T.StepSeconds(0.05);
        Assert.True(gold.Transform.LocalScale.X > 1.05f && pot.Transform.LocalScale.X > 1.05f);
        Assert.Equal(("50.00", "30.00"), (gold.Text, pot.Text));
        f.T.StepSeconds(0.07);
        Assert.Equal(("80.00", "0.00"), (gold.Text, pot.Text));
        f.T.StepSeconds(0.2);
        Assert.Equal((1f, 1f), (gold.Transform.LocalScale.X, pot.Transform.LocalScale.X));

        // Disabled, the labels no longer follow.
        labels.Enabled = false;
        f.Core.GainGold(1);
        Assert.Equal("80.00", gold.Text);
    }

    [Fact]
    public void TheGamesBarShowsAPurchaseBeforeTheNextFrame()
    {
        using var f = new SessionFixture(save: SessionFixture.Profile(3, 1000, 1));
        f.StepUntilPlaying();
        var gold = f.Core.GetComponent<BoardHud>()!.Money!.m_playerGoldText as TextDrawer;
        Assert.Equal("1.00K", gold!.Text);
        f.Core.UseGold(250);
        Assert.Equal("750.00", gold.Text);
    }
}

/*
 * Builds the game selection panel in a fresh TestGame and checks that both of its cards are
 * completely wired, and that the first card stays hidden while no promotion has started.
 */
using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.popups;

public sealed class GameSelectionPanelTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void EachCardIsWiredToItsFiveStarsNameViewsAndButtons()
    {
        var panel = GameSelectionPanel.Build(RectLayout.Create("Frame", _t.Object("Canvas")).SceneObject, new System.Numerics.Vector2(0.5f), default);
        foreach (var card in new[] { panel.game1!, panel.game2! })
        {
            Assert.Equal(5, card.rankPoint!.stars.Length);
            Assert.All(card.rankPoint.stars, s => Assert.Equal(ImageType.Filled, s.Type));
            Assert.NotNull(card.nameText);
            Assert.NotNull(card.gameImage);
            Assert.NotNull(card.gameIcon);
            Assert.NotNull(card.openButton);
            Assert.NotNull(card.policyButton);
            // The store text has to be the open button's own label and not a copy, so that a text
            // set through the card shows on the button.
            Assert.Same(card.openButton!.Label, card.storeText);
        }
        // No promotion started: nothing to show.
        Assert.False(panel.game1!.SceneObject.ActiveSelf);
    }
}

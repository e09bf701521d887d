using System.Numerics;
using tevro.engine;
using tevro.tests.core;

namespace tevro.tests.scenes;

public class MainSceneTests
{
    [Fact]
    public void TheMainBoardIsTheBoardScenesDrawnSmallerWithEveryShapeOnACellOfItsChecker()
    {
        using var f = new SessionFixture(save: SessionFixture.Profile(1, 0, 1));
        var core = f.Core;
        Assert.Equal(MainScene.BoardScale, core.m_mapHolder!.LossyScale.Y, 5);
        Assert.Equal(BoardBuilder.BoardSize * MainScene.BoardScale, MainScene.BoardSize);
        Assert.InRange(MainScene.BoardScale, 0.3f, 0.99f);

        foreach (var pool in core.m_multiShapePools) pool?.ClearAll();
        core.m_activeShapes.Clear();
        core.PlaceShapeList(Enumerable.Repeat(ShapeType.Case, 25).ToList(), 1000);
        var cells = f.T.Game.FindAll<ShapeDrawer>().Where(d => d.SceneObject.Name == "Cell").Select(d => d.Transform.Position).ToList();
        Assert.Equal(25, cells.Count);
        var half = MainScene.BoardSize / 2;
        foreach (var shape in core.m_activeShapes)
        {
            var at = shape.Transform.Position;
            Assert.Contains(cells, c => Vector2.Distance(c, at) < 0.01f);
            Assert.True(MathF.Abs(at.X - MainScene.BoardCentre.X) < half.X && MathF.Abs(at.Y - MainScene.BoardCentre.Y) < half.Y, $"shape at {at} off the board");
        }
    }

    [Fact]
    public void TheGameHasTheQuestProgressToastAndAQuestAdvancedByPlaySlidesItIn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tevro-toast-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var p = new PlayThroughPlayer(folder, new DateTime(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc));
            var drawer = UIKit.For(p.T.Game).FindDrawer(QuestProgressDrawer.drawerName);
            Assert.NotNull(drawer);
            // The day's login advanced a quest as the game started: the toast showed it, and goes by itself.
            Assert.True(QuestProgressDrawer.currentQuest?.ContainsAction(GameActions.kLoginDay));
            p.T.StepUntil(() => !drawer!.IsOpen && !drawer.IsClosing && QuestProgressDrawer.pendingQuests.Count == 0, 3000);
            p.PassTutorials();
            // The pot collected is a quest's action: the toast slides in with that quest.
            p.PlayUntil(() => p.Core.m_playerGoldCollect > 0 && p.Playing);
            p.CollectPot();
            Assert.True(drawer!.IsOpen);
            Assert.True(QuestProgressDrawer.currentQuest!.ContainsAction(GameActions.kCollectMoney));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

using System.Numerics;
using tevro.engine;

/// <summary>The game: the board with the player's cars and trucks, its level flow, the bar over it and the booster bar under it.</summary>
public static class MainScene
{
    public static GameManager Build()
    {
        var game = Game.Current!;
        BoardBuilder.DefineSortingLayers(game);
        PhysicsWorld.For(game).Gravity = Vector2.Zero;
        BoardScene.Backdrop();
        var core = BoardBuilder.Build(BoardScene.BoardCentre, BoardScene.BoardSize, new GameBoardRules(), session: true);
        core.SceneObject.AddComponent<BoardScene.Hud>().Build();
        BoardScene.EffectsAndBoosters(core);
        UIKit.Current?.Popups.LoadDatabase();
        new SceneObject("Main").AddComponent<MainStarted>();
        return core;
    }

    private sealed class MainStarted : Component
    {
        protected override void Start() => Log.Info("Main - scene started");
    }
}

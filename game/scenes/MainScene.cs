using System.Numerics;
using tevro.engine;

/// <summary>The game: the board with the player's cars and trucks, its level flow, the bar over it, the booster bar under it and the garage's page bar along the bottom.</summary>
public static class MainScene
{
    // The board keeps the top edge of the board scenes and gives its lower part to the garage: it is the board
    // scene's board, drawn smaller.
    private const float BoardTop = 844, BoardBottom = (MainGameView.PanelLift + MainGameView.PanelHeight) / 2 + 10;
    public static readonly float BoardScale = (BoardTop - BoardBottom) / BoardScene.BoardSize.Y;
    public static readonly Vector2 BoardSize = BoardScene.BoardSize * BoardScale;
    public static readonly Vector2 BoardCentre = new(270, (BoardTop + BoardBottom) / 2);

    public static GameManager Build()
    {
        var game = Game.Current!;
        BoardBuilder.DefineSortingLayers(game);
        PhysicsWorld.For(game).Gravity = Vector2.Zero;
        BoardScene.Backdrop(BoardCentre, BoardScene.BoardSize, BoardScale);
        var core = BoardBuilder.Build(BoardCentre, BoardScene.BoardSize, new GameBoardRules(), session: true, scale: BoardScale);
        core.SceneObject.AddComponent<BoardScene.Hud>().Build();
        BoardScene.EffectsAndBoosters(core);
        GameTutorials.Build();
        MainGameView.Build(core);
        LoadingFadeControl.Build();
        SaveNoticeToast.Watch.Build();
        UIKit.Current?.Popups.LoadDatabase();
        new SceneObject("Main").AddComponent<MainStarted>();
        return core;
    }

    private sealed class MainStarted : Component
    {
        protected override void Start() => Log.Info("Main - scene started");
    }
}

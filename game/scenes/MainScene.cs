using System.Numerics;
using tevro.engine;

/// <summary>The game: the board with the player's cars and trucks, its level flow, the bar over it, the booster bar under it and the garage's page bar along the bottom.</summary>
public static class MainScene
{
    // The board keeps its top edge where the full-size board has it and gives its lower part to the garage: it is
    // the same board, drawn smaller.
    private const float BoardTop = 844, BoardBottom = (MainGameView.PanelLift + MainGameView.PanelHeight) / 2 + 10;
    private const float ScreenHeight = 960;
    public static readonly float BoardScale = (BoardTop - BoardBottom) / BoardBuilder.BoardSize.Y;
    public static readonly Vector2 BoardSize = BoardBuilder.BoardSize * BoardScale;
    public static readonly Vector2 BoardCentre = new(270, (BoardTop + BoardBottom) / 2);

    public static GameManager Build()
    {
        var game = Game.Current!;
        BoardBuilder.DefineSortingLayers(game);
        PhysicsWorld.For(game).Gravity = Vector2.Zero;
        BoardBackdrop.Build(BoardCentre, BoardBuilder.BoardSize, BoardScale);
        var core = CoreBuilder.Build(BoardCentre, BoardBuilder.BoardSize, new GameBoardRules(), session: true, scale: BoardScale);
        BoardHud.Build(core, BoardTop);
        EffectsAndBoosters(core);
        GameTutorials.Build();
        core.Popups = new GamePopups();
        MainGameView.Build(core);
        LoadingFadeControl.Build();
        QuestProgressToast.Build();
        SaveNoticeToast.Watch.Build();
        UIKit.Current?.Popups.LoadDatabase();
        new SceneObject("Main").AddComponent<MainStarted>();
        return core;
    }

    /// <summary>The effect pools (particles in world space, damage numbers on the board holder) and the booster bar under the board.</summary>
    public static void EffectsAndBoosters(GameManager core)
    {
        new SceneObject("SpecialEffects").AddComponent<SpecialEffectsScript>();
        if (core.MapHolder is { } board) new SceneObject("DamageHints", board.SceneObject).AddComponent<DamageHintMgr>();
        var scale = core.MapHolder?.LossyScale.Y ?? 1;
        core.Effects = new GameEffects { BoardScale = scale };
        // The active boosters sit in the board's top margin, above its cells and within its sides, however large the
        // board is drawn; the HUD's canvas has twice the screen's units.
        var top = (core.MapHolder?.Position.Y ?? BoardCentre.Y) + core.MapHolderSize.Y / 2 * scale;
        BoosterBar.Build(floatsTop: 2 * (ScreenHeight - top + 44 * scale), floatsWidth: 2 * (core.MapHolderSize.X * scale - 24 * scale));
    }

    private sealed class MainStarted : Component
    {
        protected override void Start() => Log.Info("Main - scene started");
    }
}

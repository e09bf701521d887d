using System.Numerics;
using tevro.engine;

/// <summary>What lies under the board: the sky over the whole screen, the board's rim and field, and the faint checker of its cells.</summary>
public static class BoardBackdrop
{
    private static readonly Color NightDark = Color.FromBytes(0x27, 0x2C, 0x4F);

    /// <summary>The size is in the board's own units, drawn at the scale given, as the board holder is.</summary>
    public static void Build(Vector2 centre, Vector2 size, float scale = 1)
    {
        Put<ShapeDrawer>(null, "Backdrop", new Vector2(270, 480), s => { s.Shape = Shape.Rectangle; s.Size = new Vector2(540, 960); s.Color = KitStyle.SkyDeep; s.SortingLayerName = BoardBuilder.Background; });
        var board = new SceneObject("Board Backdrop");
        board.Transform.Position = centre;
        board.Transform.LocalScale = new Vector2(scale);
        Put<ShapeDrawer>(board, "Rim", Vector2.Zero, s => { s.Shape = Shape.RoundedRectangle; s.Size = size + new Vector2(12, 12); s.CornerRadius = 30; s.Color = KitStyle.Ink; s.SortingLayerName = BoardBuilder.Background; s.SortingOrder = 1; });
        Put<ShapeDrawer>(board, "Field", Vector2.Zero, s => { s.Shape = Shape.RoundedRectangle; s.Size = size; s.CornerRadius = 24; s.Color = KitStyle.Night; s.SortingLayerName = BoardBuilder.Background; s.SortingOrder = 2; });
        // A faint checker of the 5 × 5 cells the shapes stand in.
        var map = GameDefines.MapSizeFor(size, vip: false);
        var cell = map / GameDefines.GRID_SLICE;
        for (var row = 0; row < GameDefines.GRID_SLICE; row++)
            for (var column = 0; column < GameDefines.GRID_SLICE; column++)
            {
                var at = -map / 2 + new Vector2((column + 0.5f) * cell.X, (row + 0.5f) * cell.Y);
                Put<ShapeDrawer>(board, "Cell", at, s => { s.Shape = Shape.RoundedRectangle; s.Size = cell - new Vector2(8, 8); s.CornerRadius = 18; s.Color = (row + column) % 2 == 0 ? NightDark : NightDark.WithAlpha(0.45f); s.SortingLayerName = BoardBuilder.Background; s.SortingOrder = 3; });
            }
    }

    // Positions are local to the parent; a root object's are the screen's.
    private static void Put<T>(SceneObject? parent, string name, Vector2 at, Action<T> setup) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        setup(o.AddComponent<T>());
    }
}

using System.Numerics;
using tevro.engine;

/// <summary>
/// The debug dragon's template: the body chain with its spine line on the root, a head that flies and bounces
/// with a wiggling face, and the part that the chain copies. Its pictures come from the dragon's record when it
/// is spawned.
/// </summary>
public static class DragonBuilder
{
    public static readonly Vector2 HeadSize = new(40, 72), PartSize = new(30, 54);
    // A head's flight speed on the board: ten metres times this fraction a second.
    public const float MoveSpeed = 0.3f;
    public const int Length = 24, BodySegment = 2;

    private static readonly Color Spine = Color.FromBytes(0xFF, 0x5A, 0x67);

    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("Dragon");
        root.Layer = BoardBuilder.DragonLayer;

        var headObject = new SceneObject("Head", root) { Layer = BoardBuilder.DragonLayer, Tag = Wall.SnakeTag };
        var head = headObject.AddComponent<SnakeMove>();
        head.moveSpeed = MoveSpeed;
        // Shapes and the board's walls turn it; heads stand on their own layers and let it pass.
        head.mask = 1 << 0;
        var wiggle = new SceneObject("Wiggle", headObject);
        // The pictures face up; the head's face looks along its left, each part along its right.
        head.head = Picture(wiggle, "Face", HeadSize, 90, order: 50);

        // The body chain sits on the root, so its parts are made beside the dragon, under the board.
        var bodyObject = root;
        var snake = bodyObject.AddComponent<Snake>();
        (snake.length, snake.bodySegment, snake.targetDist, snake.smoothSpeed) = (Length, BodySegment, 0.2f, 0.02f);
        (snake.wiggleSpeed, snake.wiggleMagnitude) = (10, 15);
        (snake.head, snake.targetDir, snake.wiggleDir) = (headObject.Transform, headObject.Transform, wiggle.Transform);
        var line = bodyObject.AddComponent<LineRenderer>();
        // The spine narrows and fades toward the tail, past the last part.
        line.Width = 14;
        line.WidthOverLength = Curve.Line(1, 0.15f);
        line.ColorOverLength = new Gradient((0, Spine), (1, Spine.WithAlpha(0)));
        line.SortingLayerName = BoardBuilder.Dragon;
        snake.lineRenderer = line;
        head.snake = snake;

        var part = new SceneObject("Part", root);
        var rotation = part.AddComponent<BodyRotation>();
        rotation.bodyRenderer = Picture(part, "Image", PartSize, -90, order: 10);
        part.SetActive(false);
        snake.body = part.Transform;
        head.body = rotation.bodyRenderer;
        return root;
    }

    private static SpriteDrawer Picture(SceneObject parent, string name, Vector2 size, float turn, int order)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalRotation = turn;
        var image = o.AddComponent<SpriteDrawer>();
        image.Size = size;
        image.SortingLayerName = BoardBuilder.Dragon;
        image.SortingOrder = order;
        return image;
    }
}

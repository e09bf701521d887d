using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// Scatters decorative numbered shapes over free slots of a screen when it starts: each shape takes a random free
/// slot, a tilt in [-45, 45] degrees, a number from 1 to 16 and a size factor in [0.9, 1.3]. Shapes left over once
/// every slot is taken are hidden.
/// </summary>
public sealed class SpawnShapeUIManager : Component
{
    public const int MinLabel = 1, MaxLabel = 16;
    public const float MaxTilt = 45, MinScale = 0.9f, MaxScale = 1.3f;

    private static readonly string[] ShapePictures = { "shapes/bottle", "shapes/case", "shapes/eyeglass", "shapes/purse", "shapes/wallet", "shapes/watch" };
    private static readonly Color ShapeTint = Color.White.WithAlpha(0.3f);
    private static readonly Color LabelColor = Color.White.WithAlpha(0.55f);

    public readonly List<SpawnPos> spawnPosList = new();
    public readonly List<ShapeUIController> shapeList = new();

    private readonly List<SpawnPos> _free = new();

    protected override void Start() => Spawn();

    /// <summary>Places every shape; the slots already marked used stay out of the draw.</summary>
    public void Spawn()
    {
        _free.Clear();
        foreach (var slot in spawnPosList)
            if (slot is { IsAlive: true, isUsed: false }) _free.Add(slot);
        var placed = 0;
        foreach (var shape in shapeList)
        {
            if (shape is not { IsAlive: true }) continue;
            if (_free.Count == 0)
            {
                shape.SceneObject.SetActive(false);
                continue;
            }
            // Drawing among the free slots is the same as drawing again until a free one comes up, but always ends.
            var at = GameRandom.Range(0, _free.Count);
            var slot = _free[at];
            _free.RemoveAt(at);
            slot.isUsed = true;
            Place(shape, slot);
            placed++;
        }
        if (placed < shapeList.Count) Log.Warning($"SpawnShapeUIManager: {shapeList.Count - placed} shape(s) hidden, no free slot was left");
    }

    private static void Place(ShapeUIController shape, SpawnPos slot)
    {
        var t = shape.Transform;
        t.Position = slot.Transform.Position;
        t.LocalRotation = GameRandom.Range(-MaxTilt, MaxTilt);
        t.LocalScale = new Vector2(GameRandom.Range(MinScale, MaxScale));
        if (shape.caseText is { } label) label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", GameRandom.Range(MinLabel, MaxLabel + 1));
        shape.SceneObject.SetActive(true);
    }

    /// <summary>Faint shapes around the edges of a full-screen canvas, clear of its middle band.</summary>
    public static SpawnShapeUIManager Build(SceneObject screen, int shapes = 10)
    {
        var root = RectLayout.Create("Decorative Shapes", screen);
        root.Stretch();
        var manager = root.SceneObject.AddComponent<SpawnShapeUIManager>();
        // Canvas units from the middle: two rows above the title, one between the title and the status, one at the foot.
        float[] xs = { -390, -130, 130, 390 };
        float[] ys = { 780, 520, -150, -800 };
        foreach (var y in ys)
            foreach (var x in xs)
            {
                var slot = RectLayout.Create("Slot", root.SceneObject);
                slot.AnchoredPosition = new Vector2(x + (y % 3 == 0 ? 30 : -30), y);
                manager.spawnPosList.Add(slot.SceneObject.AddComponent<SpawnPos>());
            }
        for (var i = 0; i < shapes; i++)
        {
            var picture = GarageArt.Picture(root.SceneObject, "Shape", new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150), ShapePictures[i % ShapePictures.Length]);
            picture.Color = ShapeTint;
            var shape = picture.SceneObject.AddComponent<ShapeUIController>();
            var label = GarageArt.Line(picture.SceneObject, "Number", 56, LabelColor, new Vector2(0.5f), Vector2.Zero, new Vector2(150, 80));
            shape.caseText = label;
            manager.shapeList.Add(shape);
        }
        return manager;
    }
}

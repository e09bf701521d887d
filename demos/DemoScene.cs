using System.Numerics;
using tevro.engine;

/// <summary>A scene that shows what the window can draw: shapes, a generated picture, text in two sizes, and the pointer.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var screen = Game.Current!.Screen;
        float w = screen.Width, h = screen.Height;

        Put("Background", new Vector2(w / 2, h / 2), Color.FromBytes(24, 28, 48), Shape.Rectangle, s => { s.Size = new Vector2(w, h); s.SortingLayer = -1; });
        Label("Title", "tevro", new Vector2(w / 2, h - 110), 64, Color.White);
        Label("Subtitle", "Shapes, a picture and text · Привет · Ελληνικά · Tiếng Việt", new Vector2(w / 2, h - 160), 18, Color.FromBytes(200, 205, 230));

        Put("Box", new Vector2(110, h - 290), Color.FromBytes(230, 60, 60), Shape.Rectangle, s => s.Size = new Vector2(120, 90));
        Put("Tilted", new Vector2(270, h - 290), Color.FromBytes(70, 200, 110), Shape.Rectangle, s => s.Size = new Vector2(90, 90)).Transform.LocalRotation = 30;
        Put("Rounded", new Vector2(430, h - 290), Color.FromBytes(250, 160, 40), Shape.RoundedRectangle, s => { s.Size = new Vector2(130, 90); s.CornerRadius = 24; });
        Put("Circle", new Vector2(110, h - 450), Color.FromBytes(250, 220, 60), Shape.Circle, s => s.Radius = 55);
        Put("Ring", new Vector2(270, h - 450), Color.FromBytes(60, 200, 230), Shape.Ring, s => { s.Radius = 55; s.InnerRadius = 38; s.EndAngle = 270; });
        Put("Hexagon", new Vector2(430, h - 450), Color.FromBytes(170, 90, 230), Shape.Polygon, s => { s.Radius = 58; s.Sides = 6; }).AddComponent<Spin>();
        Put("Line", new Vector2(60, h - 560), Color.White, Shape.Line, s => { s.LineEnd = new Vector2(420, 0); s.Thickness = 6; });

        var picture = Picture.Generate("demo-gradient", 160, 160, (x, y) =>
            ((x / 20 + y / 20) % 2 == 0)
                ? Color.Lerp(Color.FromBytes(255, 90, 120), Color.FromBytes(90, 120, 255), x / 159f)
                : Color.Lerp(Color.FromBytes(255, 240, 200), Color.FromBytes(40, 40, 60), y / 159f));
        Pictures.Register(picture);
        var sprite = new SceneObject("Picture");
        sprite.Transform.Position = new Vector2(w / 2, h - 700);
        sprite.AddComponent<SpriteDrawer>().PictureName = picture.Name;

        Label("Caption", "A generated picture, 160 by 160", new Vector2(w / 2, h - 810), 22, Color.FromBytes(200, 205, 230));
        new SceneObject("Pointer").AddComponent<PointerMarker>();
    }

    private static SceneObject Put(string name, Vector2 at, Color color, Shape shape, Action<ShapeDrawer> setup)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var s = o.AddComponent<ShapeDrawer>();
        s.Shape = shape;
        s.Color = color;
        setup(s);
        return o;
    }

    private static void Label(string name, string text, Vector2 at, float size, Color color) => SceneText.Centred(name, text, at, size, color);

    private sealed class Spin : Component
    {
        protected override void Update() => Transform.LocalRotation += 45f * Time.DeltaTime;
    }

    /// <summary>A ring under the held pointer, so the mouse-as-finger can be seen; logs the window's pause and focus.</summary>
    private sealed class PointerMarker : Drawer
    {
        protected override void Draw(DrawList list)
        {
            if (!Input.IsPointerDown) return;
            list.Order = 100;
            list.AddRing(Input.PointerPosition, 18, 26, Color.White.WithAlpha(0.8f));
        }

        protected override void OnApplicationPause(bool paused) => Log.Info($"Demo - paused {paused}");
        protected override void OnApplicationFocus(bool focused) => Log.Info($"Demo - focus {focused}");
    }
}

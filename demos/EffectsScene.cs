using System.Numerics;
using tevro.engine;

/// <summary>
/// The visual effects of the board in one screen: a head that weaves over a board with its trail and a
/// dragon whose body is a line, an explosion that bursts again and again, a coin fountain, and a chest
/// whose animator shows, opens and closes it, calling the chest's methods from its clips.
/// </summary>
public static class EffectsScene
{
    public const string Name = "effects";

    private static readonly Color Ink = Color.FromBytes(236, 240, 255);
    private static readonly Color Dim = Color.FromBytes(160, 170, 200);
    private static readonly Color Board = Color.FromBytes(34, 40, 68);
    private static readonly Color Gold = Color.FromBytes(255, 196, 40);
    private static readonly Color Wood = Color.FromBytes(150, 84, 40);
    private static readonly Color WoodDark = Color.FromBytes(104, 56, 28);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        SortingLayers.For(Game.Current!).Define("Background", SortingLayers.DefaultName, "Snake", "Dragon", "Popup");
        var screen = Game.Current!.Screen;
        float w = screen.Width, h = screen.Height;
        Shape("Background", new Vector2(w / 2, h / 2), Color.FromBytes(22, 26, 44), "Background", s => s.Size = new Vector2(w, h));
        Label("Title", "Effects", new Vector2(w / 2, h - 70), 44, Ink);

        BuildBoard(new Rect(30, h - 420, w - 60, 300));
        BuildExplosion(new Vector2(w * 0.27f, h - 530));
        BuildFountain(new Vector2(w * 0.73f, h - 630));
        BuildChest(new Vector2(w / 2, 130));
    }

    private static void BuildBoard(Rect area)
    {
        var centre = area.position + area.size / 2;
        Shape("Board", centre, Board, SortingLayers.DefaultName, s => { s.Shape = tevro.engine.Shape.RoundedRectangle; s.Size = area.size; s.CornerRadius = 24; });
        Label("Board caption", "A head with its trail, a dragon with a line body", new Vector2(centre.X, area.y - 30), 18, Dim);

        var head = Shape("Head", centre, Color.FromBytes(90, 220, 140), "Snake", s => { s.Shape = tevro.engine.Shape.Circle; s.Radius = 14; s.SortingOrder = 10; });
        head.AddComponent<Weave>().Area = new Rect(area.x + 40, area.y + 40, area.width - 80, area.height - 80);
        var trail = head.AddComponent<TrailRenderer>();
        trail.SortingLayerName = "Snake";
        trail.Time = 0.6f;
        trail.Width = 22;
        trail.WidthOverLength = Curve.Line(1, 0.15f);
        trail.Color = Color.FromBytes(90, 220, 140);
        trail.ColorOverLength = new Gradient((0, Color.White), (0.6f, Color.FromBytes(120, 200, 255).WithAlpha(0.7f)), (1, Color.FromBytes(80, 120, 255).WithAlpha(0)));
        Shape("Eye", Vector2.Zero, Color.FromBytes(20, 30, 40), "Snake", s => { s.Shape = tevro.engine.Shape.Circle; s.Radius = 4; s.SortingOrder = 11; }, head)
            .Transform.LocalPosition = new Vector2(5, 4);

        var dragonHead = Shape("Dragon head", centre, Color.FromBytes(240, 110, 80), "Dragon", s => { s.Shape = tevro.engine.Shape.Circle; s.Radius = 13; s.SortingOrder = 10; });
        Shape("Dragon eye", Vector2.Zero, Color.FromBytes(40, 20, 20), "Dragon", s => { s.Shape = tevro.engine.Shape.Circle; s.Radius = 4; s.SortingOrder = 11; }, dragonHead)
            .Transform.LocalPosition = new Vector2(5, 4);
        var flight = dragonHead.AddComponent<Weave>();
        flight.Area = new Rect(area.x + 60, area.y + 50, area.width - 120, area.height - 100);
        flight.Phase = 2.2f;
        flight.Pace = 0.8f;
        var dragon = new SceneObject("Dragon body");
        var line = dragon.AddComponent<LineRenderer>();
        line.SortingLayerName = "Dragon";
        line.Width = 16;
        line.WidthOverLength = Curve.Line(1, 0.3f);
        line.Color = Color.FromBytes(240, 110, 80);
        line.ColorOverLength = Gradient.Line(Color.White, Color.FromBytes(255, 220, 120));
        dragon.AddComponent<Chain>().Target = dragonHead.Transform;
    }

    private static void BuildExplosion(Vector2 at)
    {
        var e = LoopingEmitter("Explosion", at, 1.2f);
        e.Bursts = new[] { new Burst(0, 60, 70) };
        e.Shape = EmitterShape.Point;
        e.StartSpeed = new FloatRange(40, 140);
        e.StartLifetime = new FloatRange(0.4f, 0.8f);
        e.StartSize = new FloatRange(12, 26);
        e.StartColor = new ColorRange(Color.FromBytes(255, 245, 180), Color.FromBytes(255, 150, 60));
        e.SizeOverLifetime = new Curve((0, 0.5f), (0.15f, 1), (1, 0.2f));
        e.ColorOverLifetime = new Gradient((0, Color.White), (0.5f, Color.FromBytes(255, 190, 150)), (1, Color.FromBytes(255, 80, 60).WithAlpha(0)));
        e.SceneObject.SetActive(true);
        Label("Explosion caption", "Explosion burst", at - new Vector2(0, 138), 18, Dim);
    }

    private static void BuildFountain(Vector2 at)
    {
        var coin = Picture.Generate("effects-coin", 24, 24, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(12, 12));
            return d > 11.5f ? Color.Clear : d > 9 ? Color.FromBytes(200, 130, 20) : d < 4 ? Color.FromBytes(255, 236, 140) : Gold;
        });
        Pictures.Register(coin);
        var e = LoopingEmitter("Coin fountain", at, 2);
        e.RateOverTime = 28;
        e.Shape = EmitterShape.Cone;
        e.Direction = 90;
        e.ConeAngle = 16;
        e.StartSpeed = new FloatRange(370, 410);
        e.StartLifetime = 1.5f;
        e.StartSize = new FloatRange(16, 22);
        e.StartRotation = new FloatRange(0, 360);
        e.Gravity = new Vector2(0, -520);
        e.ColorOverLifetime = new Gradient((0, Color.White), (0.85f, Color.White), (1, Color.White.WithAlpha(0)));
        e.Look = ParticleLook.Picture;
        e.PictureName = coin.Name;
        e.SceneObject.SetActive(true);
        Shape("Spout", at - new Vector2(0, 8), Color.FromBytes(70, 80, 120), "Default", s => { s.Shape = tevro.engine.Shape.RoundedRectangle; s.Size = new Vector2(56, 18); s.CornerRadius = 8; });
        Label("Fountain caption", "Coin fountain", at - new Vector2(0, 44), 18, Dim);
    }

    private static void BuildChest(Vector2 at)
    {
        var chest = new SceneObject("Chest");
        chest.Transform.Position = at;
        Shape("Body", Vector2.Zero, Wood, "Popup", s => { s.Shape = tevro.engine.Shape.RoundedRectangle; s.Size = new Vector2(130, 80); s.CornerRadius = 10; }, chest);
        Shape("Band", Vector2.Zero, WoodDark, "Popup", s => { s.Size = new Vector2(130, 12); s.SortingOrder = 1; }, chest).Transform.LocalPosition = new Vector2(0, 18);
        var lid = Shape("Lid", Vector2.Zero, WoodDark, "Popup", s => { s.Shape = tevro.engine.Shape.RoundedRectangle; s.Size = new Vector2(140, 34); s.CornerRadius = 10; s.SortingOrder = 2; }, chest);
        lid.Transform.LocalPosition = new Vector2(0, 52);
        Shape("Lock", Vector2.Zero, Gold, "Popup", s => { s.Shape = tevro.engine.Shape.Circle; s.Radius = 9; s.SortingOrder = 3; }, lid);

        var glow = new SceneObject("Glow", chest);
        glow.Transform.LocalPosition = new Vector2(0, 40);
        var sparks = glow.AddComponent<ParticleEmitter>();
        sparks.SortingLayerName = "Popup";
        sparks.PlayOnEnable = false;
        sparks.Duration = 0.3f;
        sparks.Bursts = new[] { new Burst(0, 30) };
        sparks.Shape = EmitterShape.Cone;
        sparks.ConeAngle = 80;
        sparks.StartSpeed = new FloatRange(120, 260);
        sparks.StartLifetime = new FloatRange(0.5f, 0.8f);
        sparks.StartSize = new FloatRange(5, 10);
        sparks.StartColor = new ColorRange(Gold, Color.White);
        sparks.Gravity = new Vector2(0, -300);
        sparks.ColorOverLifetime = Gradient.Line(Color.White, Color.White.WithAlpha(0));
        sparks.SortingOrder = -1;

        var status = Label("Chest caption", "Animated chest", at - new Vector2(0, 80), 18, Dim);
        var control = chest.AddComponent<ChestDemo>();
        control.Status = status;
        control.Sparks = sparks;
        chest.AddComponent<Animator>().Controller = ChestController(lid.Transform.LocalPosition);
    }

    /// <summary>Hidden → Show (pops in, then "ShowButtons" and "DoneShowAnimation") → Open on "Open" → Close on "Close" → Hidden.</summary>
    private static AnimatorController ChestController(Vector2 lidAt)
    {
        var up = lidAt + new Vector2(-18, 34);
        var c = new AnimatorController().AddTrigger("Show").AddTrigger("Open").AddTrigger("Close");
        c.AddState("Hidden", new AnimationClip("Hidden").Scale("", Vector2.Zero, Vector2.Zero, 0, 0));
        c.AddState("Show", new AnimationClip("Show", 0.6f)
            .Scale("", Vector2.Zero, Vector2.One, 0, 0.6f, Ease.OutBack)
            .Event(0.6f, "ShowButtons")
            .OnEnd("DoneShowAnimation"));
        c.AddState("Shown", new AnimationClip("Idle", 1.2f, loop: true)
            .Scale("", Vector2.One, new Vector2(1.04f, 0.97f), 0, 0.6f, Ease.InOutSine)
            .Scale("", new Vector2(1.04f, 0.97f), Vector2.One, 0.6f, 0.6f, Ease.InOutSine));
        c.AddState("Open", new AnimationClip("Open", 0.5f)
            .Move("Lid", lidAt, up, 0, 0.35f, Ease.OutBack)
            .Tint("Lid/Lock", Gold, Color.White, 0, 0.5f)
            .Event(0.2f, "Burst")
            .OnEnd("DoneAnimtion"));
        c.AddState("Close", new AnimationClip("Close", 0.5f)
            .Move("Lid", up, lidAt, 0, 0.2f, Ease.InQuad)
            .Tint("Lid/Lock", Color.White, Gold, 0, 0.2f)
            .Scale("", Vector2.One, Vector2.Zero, 0.2f, 0.3f, Ease.InBack)
            .OnEnd("DoneAnimtion"));
        c.AddTransition("Hidden", "Show").OnTrigger("Show");
        c.AddTransition("Show", "Shown").AfterEnd();
        c.AddTransition("Shown", "Open").OnTrigger("Open");
        c.AddTransition("Open", "Close").OnTrigger("Close").AfterEnd();
        c.AddTransition("Close", "Hidden").AfterEnd();
        return c;
    }

    /// <summary>An emitter on an inactive object, so it starts playing when its set-up is done and it is shown.</summary>
    private static ParticleEmitter LoopingEmitter(string name, Vector2 at, float duration)
    {
        var fx = new SceneObject(name);
        fx.SetActive(false);
        fx.Transform.Position = at;
        var e = fx.AddComponent<ParticleEmitter>();
        e.SortingLayerName = "Popup";
        e.Duration = duration;
        e.Looping = true;
        return e;
    }

    private static SceneObject Shape(string name, Vector2 at, Color color, string layer, Action<ShapeDrawer> setup, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        if (parent is null) o.Transform.Position = at;
        var s = o.AddComponent<ShapeDrawer>();
        s.Color = color;
        s.SortingLayerName = layer;
        setup(s);
        return o;
    }

    private static TextDrawer Label(string name, string text, Vector2 at, float size, Color color) => SceneText.Centred(name, text, at, size, color, "Popup");

    /// <summary>Moves its object on a figure of eight inside an area, turned along its way.</summary>
    private sealed class Weave : Component
    {
        public Rect Area;
        public float Phase;
        public float Pace = 1;
        private float _t;

        protected override void Update()
        {
            _t += Time.DeltaTime * Pace;
            var c = Area.position + Area.size / 2;
            var next = c + new Vector2(MathF.Sin(_t * 1.3f + Phase) * Area.width / 2, MathF.Sin((_t * 1.3f + Phase) * 2) * Area.height / 2);
            var d = next - Transform.Position;
            if (d.LengthSquared() > 1e-6f) Transform.LocalRotation = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            Transform.Position = next;
        }
    }

    /// <summary>A body of points where each follows the one before at a fixed spacing, drawn by the object's line.</summary>
    private sealed class Chain : Component
    {
        public Transform? Target;
        private Vector2[] _points = new Vector2[18];
        private bool _placed;

        protected override void LateUpdate()
        {
            if (Target is null) return;
            if (!_placed) { Array.Fill(_points, Target.Position); _placed = true; }
            _points[0] = Target.Position;
            for (var i = 1; i < _points.Length; i++)
            {
                var d = _points[i] - _points[i - 1];
                if (d.Length() > 7) _points[i] = _points[i - 1] + Vector2.Normalize(d) * 7;
            }
            GetComponent<LineRenderer>()!.SetPositions(_points);
        }
    }

    /// <summary>The chest's own side: it plays the chest in a loop and answers the clips' events.</summary>
    private sealed class ChestDemo : Component
    {
        public TextDrawer? Status;
        public ParticleEmitter? Sparks;
        private float _wait = 0.3f;
        private string _next = "Show";

        protected override void Update()
        {
            if (_next.Length == 0 || (_wait -= Time.DeltaTime) > 0) return;
            GetComponent<Animator>()!.SetTrigger(_next);
            Say(_next switch { "Show" => "Show", "Open" => "Open", _ => "Close" });
            _next = "";
        }

        private void Say(string text) { if (Status is not null) Status.Text = "Animated chest: " + text; }

        private void Then(string trigger, float seconds) { _next = trigger; _wait = seconds; }

        public void ShowButtons() => Say("ShowButtons");
        public void DoneShowAnimation() => Then("Open", 0.8f);
        public void Burst() => Sparks?.Play();

        public void DoneAnimtion()
        {
            if (GetComponent<Animator>()!.IsInState("Open")) { Say("Opened"); Then("Close", 1.2f); }
            else { Say("Closed"); Then("Show", 0.6f); }
        }
    }
}

using System.Numerics;
using tevro.engine;

/// <summary>
/// A canvas showcase: a scrolling list of rows with labels and buttons, one row holding a grid, a filled
/// bar and a radial timer, and a popup panel that fades in over the list.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "uidemo";

    private static readonly Color Ink = Color.FromBytes(236, 240, 255);
    private static readonly Color Dim = Color.FromBytes(160, 170, 200);
    private static readonly Color Panel = Color.FromBytes(44, 52, 84);
    private static readonly Color Accent = Color.FromBytes(255, 184, 48);
    private static readonly Color Go = Color.FromBytes(70, 200, 120);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var rounded = RoundedPicture();
        var views = MakeCanvas("Views", CanvasOrder.Views);
        var background = Element("Background", views.SceneObject);
        background.Stretch();
        background.SceneObject.AddComponent<Image>().Color = Color.FromBytes(22, 26, 44);

        var title = Text(views.SceneObject, "Title", "Canvas demo", 72, Ink, Alignment.UpperCenter, bold: true);
        title.Rect.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -60), new(-80, 100));
        var subtitle = Text(views.SceneObject, "Subtitle", "Drag the list, tap the buttons. Rows, a grid, a bar and a popup.", 36, Dim, Alignment.UpperCenter);
        subtitle.Rect.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -170), new(-80, 60));

        var scroll = BuildList(views.SceneObject, rounded);
        scroll.Rect.Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        scroll.Rect.OffsetMin = new Vector2(40, 120);
        scroll.Rect.OffsetMax = new Vector2(-40, -260);

        BuildPopup(rounded);
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
    }

    private static ScrollView BuildList(SceneObject parent, Picture rounded)
    {
        var view = Element("List", parent);
        var frame = view.SceneObject.AddComponent<Image>();
        frame.Color = Color.FromBytes(30, 36, 60);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;

        var content = Element("Content", view.SceneObject);
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(24);
        column.Spacing = 18;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        var quests = new[]
        {
            "Collect 500 gold", "Destroy 40 shapes", "Reach level 12", "Buy a truck", "Watch the boss fall", "Upgrade a car twice",
            "Tap 200 times", "Use a booster", "Open three chests", "Clear a boss level in 20 seconds",
        };
        for (var i = 0; i < 3; i++) QuestRow(content.SceneObject, rounded, i, quests[i]);
        GridRow(content.SceneObject, rounded);
        ProgressRow(content.SceneObject, rounded);
        for (var i = 3; i < quests.Length; i++) QuestRow(content.SceneObject, rounded, i, quests[i]);
        return scroll;
    }

    private static RectLayout Row(SceneObject content, string name, Picture rounded)
    {
        var row = Element(name, content);
        var bg = row.SceneObject.AddComponent<Image>();
        bg.Picture = rounded;
        bg.Type = ImageType.Sliced;
        bg.Border = new Vector4(16, 16, 16, 16);
        bg.Color = Panel;
        bg.PointerTarget = false;
        return row;
    }

    private static void QuestRow(SceneObject content, Picture rounded, int index, string quest)
    {
        var row = Row(content, "Quest " + (index + 1), rounded);
        var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        line.Padding = new Padding(24, 24, 20, 20);
        line.Spacing = 24;
        line.ChildAlignment = Alignment.MiddleLeft;
        line.ChildForceExpandWidth = false;
        line.ChildForceExpandHeight = false;

        var icon = Element("Icon", row.SceneObject).SceneObject.AddComponent<ShapeGraphic>();
        icon.DesignSize = new Vector2(100, 100);
        icon.Add(ShapePart.Circle(Vector2.Zero, 46, Accent))
            .Add(ShapePart.Ring(Vector2.Zero, 30, 38, Color.FromBytes(200, 130, 20)))
            .Add(ShapePart.Polygon(Vector2.Zero, 5, 18, Color.White, 90));
        Fixed(icon.SceneObject, 100, 100);

        var text = Text(row.SceneObject, "Text", $"<b>Quest {index + 1}</b>\n<color=#A0AAC8>{quest}</color>", 40, Ink, Alignment.MiddleLeft);
        text.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;

        var claimed = 0;
        var button = MakeButton(row.SceneObject, rounded, "Claim", Go, 220, 100, out var caption);
        button.OnClick.AddListener(() =>
        {
            claimed++;
            caption.Text = claimed == 1 ? "Done" : $"Done x{claimed}";
            Log.Info($"UiDemo - claimed quest {index + 1}");
        });
    }

    private static void GridRow(SceneObject content, Picture rounded)
    {
        var row = Row(content, "Garage", rounded);
        var stack = row.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = Padding.All(24);
        stack.Spacing = 16;
        stack.ChildForceExpandHeight = false;
        Text(row.SceneObject, "Heading", "Garage: a grid in a row", 40, Ink, Alignment.UpperLeft, bold: true);
        var gridBox = Element("Grid", row.SceneObject);
        var grid = gridBox.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160, 110);
        grid.Spacing = new Vector2(16, 16);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.ChildAlignment = Alignment.UpperCenter;
        for (var i = 0; i < 8; i++)
        {
            var cell = Element("Car " + (i + 1), gridBox.SceneObject);
            var img = cell.SceneObject.AddComponent<Image>();
            img.Picture = rounded;
            img.Type = ImageType.Sliced;
            img.Border = new Vector4(16, 16, 16, 16);
            img.Color = Color.FromBytes(60, 70, 110);
            var car = Element("Art", cell.SceneObject);
            car.Stretch(8, 8, 8, 8);
            var art = car.SceneObject.AddComponent<ShapeGraphic>();
            art.DesignSize = new Vector2(144, 94);
            var hue = Color.Lerp(Color.FromBytes(255, 90, 90), Color.FromBytes(90, 160, 255), i / 7f);
            art.Add(ShapePart.RoundedRectangle(new Vector2(0, 4), new Vector2(110, 36), 12, hue))
                .Add(ShapePart.RoundedRectangle(new Vector2(-6, 28), new Vector2(56, 22), 8, hue * new Color(0.8f, 0.8f, 0.8f)))
                .Add(ShapePart.Circle(new Vector2(-32, -18), 13, Color.FromBytes(30, 30, 36)))
                .Add(ShapePart.Circle(new Vector2(32, -18), 13, Color.FromBytes(30, 30, 36)));
        }
    }

    private static void ProgressRow(SceneObject content, Picture rounded)
    {
        var row = Row(content, "Progress", rounded);
        var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        line.Padding = new Padding(24, 24, 24, 24);
        line.Spacing = 24;
        line.ChildAlignment = Alignment.MiddleLeft;
        line.ChildForceExpandWidth = false;
        line.ChildForceExpandHeight = false;

        var bar = Meter(row.SceneObject, "Bar", Go, FillMethod.Horizontal, 0.65f);
        var barElement = bar.SceneObject.AddComponent<LayoutElement>();
        barElement.FlexibleWidth = 1;
        barElement.PreferredHeight = 110;
        Text(bar.SceneObject, "Caption", "Level 12: 65%", 40, Color.White, Alignment.MiddleCenter, bold: true).Rect.Stretch();

        var timer = Meter(row.SceneObject, "Timer", Accent, FillMethod.Radial360, 0.7f);
        Fixed(timer.SceneObject, 110, 110);
        timer.SceneObject.Children[0].AddComponent<Countdown>();
    }

    /// <summary>A dark track with a filled image inset in it.</summary>
    private static RectLayout Meter(SceneObject parent, string name, Color color, FillMethod method, float amount)
    {
        var box = Element(name, parent);
        box.SceneObject.AddComponent<Image>().Color = Color.FromBytes(24, 28, 46);
        var fill = Element("Fill", box.SceneObject);
        fill.Stretch(6, 6, 6, 6);
        var image = fill.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = method == FillMethod.Radial360 ? FillOrigin.Top : FillOrigin.Left;
        image.FillAmount = amount;
        return box;
    }

    private static void BuildPopup(Picture rounded)
    {
        var popups = MakeCanvas("Popups", CanvasOrder.Popups);
        var panel = Element("Daily reward", popups.SceneObject);
        panel.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 160), new(940, 0));
        var bg = panel.SceneObject.AddComponent<Image>();
        bg.Picture = rounded;
        bg.Type = ImageType.Sliced;
        bg.Border = new Vector4(16, 16, 16, 16);
        bg.Color = Color.FromBytes(250, 246, 236);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();

        var stack = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Padding(40, 40, 36, 36);
        stack.Spacing = 24;
        stack.ChildForceExpandHeight = false;
        stack.ChildAlignment = Alignment.UpperCenter;
        panel.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Text(panel.SceneObject, "Heading", "Daily reward", 56, Color.FromBytes(40, 44, 70), Alignment.UpperCenter, bold: true);
        Text(panel.SceneObject, "Body", "Come back every day for a bigger chest. Today: <color=#E08A00><b>250 gold</b></color> and a booster card.",
            40, Color.FromBytes(70, 76, 100), Alignment.UpperCenter);
        var buttons = Element("Buttons", panel.SceneObject);
        var bar = buttons.SceneObject.AddComponent<HorizontalLayoutGroup>();
        bar.Spacing = 40;
        bar.ChildAlignment = Alignment.MiddleCenter;
        bar.ChildForceExpandWidth = false;
        bar.ChildForceExpandHeight = false;
        MakeButton(buttons.SceneObject, rounded, "Later", Color.FromBytes(150, 156, 180), 300, 110, out _)
            .OnClick.AddListener(() => Close(panel, group));
        MakeButton(buttons.SceneObject, rounded, "Collect", Go, 300, 110, out _)
            .OnClick.AddListener(() => { Log.Info("UiDemo - collected the daily reward"); Close(panel, group); });

        // Fade in and pop up from a little smaller.
        group.Alpha = 0;
        panel.LocalScale = new Vector2(0.85f);
        group.FadeTo(1, 0.4f).SetEase(Ease.OutQuad);
        panel.ScaleTo(1, 0.4f).SetEase(Ease.OutBack);
    }

    private static void Close(RectLayout panel, CanvasGroup group)
    {
        group.Interactable = false;
        Tweens.Sequence()
            .Append(group.FadeTo(0, 0.25f).SetEase(Ease.InSine))
            .Join(panel.ScaleTo(0.9f, 0.25f).SetEase(Ease.InSine))
            .OnComplete(() => panel.SceneObject.SetActive(false));
    }

    // ---- small builders

    private static Canvas MakeCanvas(string name, int order)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = order;
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        return canvas;
    }

    private static RectLayout Element(string name, SceneObject parent) => RectLayout.Create(name, parent);

    private static Label Text(SceneObject parent, string name, string text, float size, Color color, Alignment alignment, bool bold = false)
    {
        var label = Element(name, parent).SceneObject.AddComponent<Label>();
        label.Text = bold ? $"<b>{text}</b>" : text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.PointerTarget = false;
        return label;
    }

    private static void Fixed(SceneObject o, float width, float height)
    {
        var e = o.AddComponent<LayoutElement>();
        e.MinWidth = e.PreferredWidth = width;
        e.MinHeight = e.PreferredHeight = height;
    }

    private static Button MakeButton(SceneObject parent, Picture rounded, string text, Color color, float width, float height, out Label caption)
    {
        var r = Element(text + " Button", parent);
        var img = r.SceneObject.AddComponent<Image>();
        img.Picture = rounded;
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(16, 16, 16, 16);
        img.Color = color;
        Fixed(r.SceneObject, width, height);
        var button = r.SceneObject.AddComponent<Button>();
        caption = Text(r.SceneObject, "Caption", text, 40, Color.White, Alignment.MiddleCenter, bold: true);
        caption.Rect.Stretch();
        return button;
    }

    /// <summary>A white rounded square whose 16-pixel corners a sliced image keeps.</summary>
    private static Picture RoundedPicture() => Picture.Generate("ui-rounded", 48, 48, (x, y) =>
    {
        const float r = 16;
        float cx = Math.Clamp(x + 0.5f, r, 48 - r), cy = Math.Clamp(y + 0.5f, r, 48 - r);
        var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
        return Color.White.WithAlpha(Math.Clamp(r - d + 0.5f, 0, 1));
    });

    /// <summary>Runs the radial timer down and round again.</summary>
    private sealed class Countdown : Component
    {
        protected override void Update()
        {
            var image = GetComponent<Image>()!;
            var next = image.FillAmount - Time.DeltaTime / 8f;
            image.FillAmount = next <= 0 ? 1 : next;
        }
    }
}

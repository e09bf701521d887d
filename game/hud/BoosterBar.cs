using System.Numerics;
using tevro.engine;

/// <summary>
/// Builds the booster bar: four booster buttons along the bottom of the screen, each with its card count or
/// an ad tag, and the active-booster display above them that shows what runs and for how long.
/// </summary>
public static class BoosterBar
{
    /// <summary>Canvas units kept free under the bar, where the banner shows.</summary>
    public const float BannerRoom = 150;
    public const float ButtonWidth = 236, ButtonHeight = 236, Gap = 18, Bottom = 16 + BannerRoom;
    public const float FloatHeight = 70, FloatGap = 8;
    /// <summary>The widest an active booster's chip is drawn; a narrow row gets narrower chips.</summary>
    public const float FloatWidth = 240;

    private static readonly (string Picture, string Caption, Color Fill)[] Looks =
    {
        ("boosters/tap", "Tap x10", KitStyle.Orange),
        ("boosters/attack", "Attack x2", KitStyle.Coral),
        ("boosters/coin", "Gold x2", KitStyle.Grass),
        ("boosters/speed", "Speed x2", KitStyle.Ocean),
    };

    public static string Picture(BoosterType type) => Looks[(int)type].Picture;

    /// <summary>
    /// The bar's canvas with its buttons; <paramref name="floatsTop"/> is where the row of active boosters sits, in
    /// canvas units from the top, and <paramref name="floatsWidth"/> how wide it may be, so that all four fit there.
    /// </summary>
    public static SceneObject Build(float floatsTop = 300, float floatsWidth = 4 * FloatWidth + 3 * FloatGap)
    {
        var canvas = new SceneObject("Booster Bar").AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.Views;
        canvas.AddComponent<CanvasScaler>();
        var root = canvas.SceneObject;

        var floats = new SceneObject("FloatBoosting", root);
        floats.SetActive(false);
        var display = floats.AddComponent<FloatBoosting>();

        var row = (int)BoosterType.Count * ButtonWidth + ((int)BoosterType.Count - 1) * Gap;
        var count = (int)BoosterType.Count;
        var chip = Math.Min(FloatWidth, (floatsWidth - (count - 1) * FloatGap) / count);
        var floatRow = count * chip + (count - 1) * FloatGap;
        for (var i = 0; i < (int)BoosterType.Count; i++)
        {
            var type = (BoosterType)i;
            var x = -row / 2 + ButtonWidth / 2 + i * (ButtonWidth + Gap);
            var (entry, badge) = Button(root, type, new Vector2(x, Bottom + ButtonHeight / 2));
            display.m_floatBoostingEntries[i] = Floater(root, type, new Vector2(-floatRow / 2 + chip / 2 + i * (chip + FloatGap), -floatsTop), chip, badge);
            _ = entry;
        }
        floats.SetActive(true);
        BannerBackground(root);
        return root;
    }

    /// <summary>The panel behind the banner along the bottom: as high as the banner while one shows, gone otherwise.</summary>
    private static void BannerBackground(SceneObject parent)
    {
        var rect = RectLayout.Create("Banner Background", parent);
        rect.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var panel = rect.SceneObject.AddComponent<Image>();
        panel.Color = KitStyle.Night;
        panel.PointerTarget = false;
        rect.SceneObject.AddComponent<tevro.ads.UIAdsBannerBackground>();
    }

    private static (BoosterEntry Entry, Label CardText) Button(SceneObject parent, BoosterType type, Vector2 at)
    {
        var (picture, caption, fill) = Looks[(int)type];
        var rect = RectLayout.Create($"Booster {type}", parent);
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), at, new Vector2(ButtonWidth, ButtonHeight));
        var o = rect.SceneObject;
        o.SetActive(false);
        // The button art in the booster's own hue: a tint over the green art would muddy it.
        var surface = KitArt.Surface(o, KitStyle.InHue(KitStyle.ButtonPicture, fill), fill, KitStyle.ButtonScale);
        var button = o.AddComponent<KitButton>();
        button.TargetGraphic = surface;
        button.Category = "Booster";
        button.ButtonName = type.ToString();

        var entry = o.AddComponent<BoosterEntry>();
        entry.m_boosterType = type;
        entry.m_boostBuyButton = button;
        var icon = KitArt.Place(KitArt.Icon(o, picture, 112, _ => { }), new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(112, 112));
        entry.m_itemIcon = icon.SceneObject.GetComponent<Image>();
        entry.m_boostText = Text(o, "Caption", caption, new Vector2(0, 84), new Vector2(ButtonWidth - 16, 44), 34, KitStyle.Paper);
        entry.m_boostDurationText = Text(o, "Duration", "", new Vector2(0, 42), new Vector2(ButtonWidth - 16, 44), 38, KitStyle.Paper);

        // The cost: the stacked cards, or the ad it plays without them.
        var tag = Pill(o, "Ad", new Vector2(ButtonWidth / 2 - 30, ButtonHeight / 2 - 20), new Vector2(74, 46), KitStyle.Grape);
        Text(tag.SceneObject, "Text", "AD", Vector2.Zero, new Vector2(70, 44), 28, KitStyle.Paper, Alignment.MiddleCenter, stretch: true);
        var badge = Pill(o, "Cards", new Vector2(ButtonWidth / 2 - 30, ButtonHeight / 2 - 20), new Vector2(74, 46), KitStyle.Sun);
        var cards = Text(badge.SceneObject, "Text", "", Vector2.Zero, new Vector2(70, 44), 30, KitStyle.Ink, Alignment.MiddleCenter, stretch: true);
        var cost = o.AddComponent<BoosterAdTag>();
        cost.type = type;
        cost.adTag = tag.SceneObject;
        o.SetActive(true);
        return (entry, cards);
    }

    // One chip: the booster's icon at its left, the time left beside it with its bar underneath.
    private static FloatBoostingEntry Floater(SceneObject parent, BoosterType type, Vector2 at, float width, Label cardText)
    {
        var (picture, _, fill) = Looks[(int)type];
        var rect = RectLayout.Create($"Float {type}", parent);
        rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), at, new Vector2(width, FloatHeight));
        var o = rect.SceneObject;
        o.SetActive(false);
        var back = o.AddComponent<RoundedBox>();
        back.Color = KitStyle.Ink.WithAlpha(0.82f);
        back.Radius = FloatHeight / 2;
        back.Outline = 4;
        back.OutlineColor = fill;
        back.Shadow = 0;
        back.PointerTarget = false;
        var entry = o.AddComponent<FloatBoostingEntry>();
        const float icon = 40, textLeft = 6 + icon + 2;
        KitArt.Place(KitArt.Icon(o, picture, icon, _ => { }), new Vector2(0, 0.5f), new Vector2(6 + icon / 2, 0), new Vector2(icon, icon));
        var textSize = new Vector2(width - textLeft - 4, 36);
        var textCentre = textLeft + textSize.X / 2 - width / 2;

        var running = RectLayout.Create("Running", o);
        running.Stretch();
        entry.m_durationText = Text(running.SceneObject, "Duration", "", new Vector2(textCentre, 42), textSize, 25, KitStyle.Paper);
        entry.m_durationText.Wrap = false;
        var bar = RectLayout.Create("Bar", o);
        bar.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(textLeft, 18), new Vector2(width - textLeft - 14, 12));
        var track = bar.SceneObject.AddComponent<Image>();
        track.Color = KitStyle.Night;
        track.PointerTarget = false;
        var fillRect = RectLayout.Create("Fill", bar.SceneObject);
        fillRect.Stretch();
        var fillImage = fillRect.SceneObject.AddComponent<Image>();
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.Color = fill;
        fillImage.PointerTarget = false;
        entry.progressTimeFill = fillImage;
        entry.txtBoostTimePerActive = Text(o, "Idle", "ready", new Vector2(textCentre, FloatHeight / 2), textSize, 26, KitStyle.Cream.WithAlpha(0.7f));
        entry.txtCardNum = cardText;
        return entry;
    }

    private static RectLayout Pill(SceneObject parent, string name, Vector2 at, Vector2 size, Color fill)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);
        var box = rect.SceneObject.AddComponent<RoundedBox>();
        box.Color = fill;
        box.Radius = size.Y / 2;
        box.Outline = 4;
        box.Shadow = 0;
        box.PointerTarget = false;
        return rect;
    }

    private static Label Text(SceneObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color,
        Alignment alignment = Alignment.MiddleCenter, bool stretch = false)
    {
        var rect = RectLayout.Create(name, parent);
        if (stretch) rect.Stretch();
        else rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), at, size);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.PointerTarget = false;
        return label;
    }
}

/// <summary>Shows a booster button's ad tag while the player holds no card of it.</summary>
public sealed class BoosterAdTag : Component
{
    public BoosterType type;
    public SceneObject? adTag;

    protected override void Update()
    {
        if (GameManager.Ins is { } core) adTag?.SetActive(core.m_boosterStackCount[(int)type] <= 0);
    }
}

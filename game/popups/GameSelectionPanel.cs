using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The cross-promotion panel in the game's look: two cards side by side, each with the game's picture, its icon over
/// the picture's corner, its name, its rating in stars, a privacy button and a button to its store page.
/// </summary>
public static class GameSelectionPanel
{
    public static readonly Vector2 CardSize = new(392, 350);
    private static readonly Vector2 PictureSize = new(288, 162);
    private const float IconSide = 88, StarSide = 26, Inset = 18;
    private static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    /// <param name="under">What shows in the panel's place while it has no cards up (the game's own banner).</param>
    public static UIGameSelection Build(SceneObject parent, Vector2 anchor, Vector2 at, SceneObject? under = null)
    {
        var size = new Vector2(CardSize.X * 2 + 16, CardSize.Y);
        var rect = KitArt.Place(RectLayout.Create("Game Selection", parent), anchor, at, size);
        // Inactive while it is filled, so that its first enabling sees its cards.
        rect.SceneObject.SetActive(false);
        var panel = rect.SceneObject.AddComponent<UIGameSelection>();
        panel.game1 = Card(rect.SceneObject, "Game 1", new Vector2(-(CardSize.X + 16) / 2, 0));
        panel.game2 = Card(rect.SceneObject, "Game 2", new Vector2((CardSize.X + 16) / 2, 0));
        rect.SceneObject.SetActive(true);
        if (under is not null)
        {
            var swap = under.AddComponent<ShownWithoutCards>();
            (swap.panel, swap.group) = (panel, under.GetComponent<CanvasGroup>() ?? under.AddComponent<CanvasGroup>());
        }
        return panel;
    }

    private static UIGameSelectionInfo Card(SceneObject parent, string name, Vector2 at)
    {
        var face = KitArt.Place(KitArt.Panel(parent, name, KitStyle.Paper), new Vector2(0.5f), at, CardSize);
        // The card takes the pointer over its whole face, so nothing under it answers a tap that misses its buttons.
        face.SceneObject.GetComponent<Graphic>()!.PointerTarget = true;
        var card = face.SceneObject.AddComponent<UIGameSelectionInfo>();
        var o = face.SceneObject;
        card.gameImage = Shown(GarageArt.Picture(o, "Picture", Top, new Vector2(0, -Inset - PictureSize.Y / 2), PictureSize));
        card.gameIcon = Shown(GarageArt.Picture(o, "Icon", TopLeft,
            new Vector2(Inset + IconSide / 2, -Inset - PictureSize.Y + 24 - IconSide / 2), new Vector2(IconSide)));
        var textLeft = Inset + IconSide + 14;
        var textWidth = CardSize.X - textLeft - Inset;
        card.nameText = GarageArt.Line(o, "Name", KitStyle.SmallSize - 4, KitStyle.Ink, TopLeft,
            new Vector2(textLeft + textWidth / 2, -Inset - PictureSize.Y - 30), new Vector2(textWidth, 44), Alignment.MiddleLeft);
        card.rankPoint = Stars(o, new Vector2(textLeft, -Inset - PictureSize.Y - 66));
        var policy = GarageArt.Button(o, "Privacy", KitStyle.Paper, BottomLeft, new Vector2(Inset + 64, Inset + 32), new Vector2(128, 64), "Privacy");
        card.policyButton = policy;
        // What shows on Android: the store's button, whose caption names the store.
        var android = RectLayout.Create("Android", o);
        android.Stretch();
        card.androidNode = android.SceneObject;
        var open = GarageArt.Button(android.SceneObject, "Open", KitStyle.Grass, BottomRight, new Vector2(-Inset - 110, Inset + 32), new Vector2(220, 64), "");
        card.openButton = open;
        card.storeText = open.Label;
        if (open.Label is { } caption) caption.FontSize = KitStyle.SmallSize - 8;
        return card;
    }

    // A picture that comes later: until then the view is empty, not a plain rectangle.
    private static Image Shown(Image view)
    {
        view.Picture = null;
        view.Color = Color.White;
        view.SceneObject.AddComponent<EmptyUntilPicture>().image = view;
        return view;
    }

    private static UIGameRankPoint Stars(SceneObject parent, Vector2 leftAt)
    {
        var row = KitArt.Place(RectLayout.Create("Stars", parent), TopLeft, leftAt + new Vector2(StarSide * 5 / 2 + 8, 0), new Vector2(StarSide * 5 + 16, StarSide));
        for (var i = 0; i < 5; i++)
        {
            var at = new Vector2(-StarSide * 2 - 8 + i * (StarSide + 4), 0);
            // A dim star under each lit one, so the part that is not lit still reads as a star.
            var under = GarageArt.Picture(row.SceneObject, "Star Slot " + i, new Vector2(0.5f), at, new Vector2(StarSide), "icons/star");
            under.Color = KitStyle.Ink.WithAlpha(0.3f);
            var star = GarageArt.Picture(under.SceneObject, "Star", new Vector2(0.5f), Vector2.Zero, new Vector2(StarSide), "icons/star");
            star.PreserveAspect = false;
        }
        var rank = row.SceneObject.AddComponent<UIGameRankPoint>();
        rank.stars = row.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.SceneObject.Name == "Star").ToArray();
        foreach (var star in rank.stars) (star.Type, star.FillMethod, star.FillOrigin) = (ImageType.Filled, FillMethod.Horizontal, FillOrigin.Left);
        return rank;
    }
}

/// <summary>Hides an image's plain rectangle while it has no picture.</summary>
public sealed class EmptyUntilPicture : Component
{
    public Image? image;

    protected override void LateUpdate()
    {
        if (image is not null) image.Enabled = image.Picture is not null;
    }
}

/// <summary>Shows what sits in the panel's place only while the panel has no cards up, without disabling it.</summary>
public sealed class ShownWithoutCards : Component
{
    public UIGameSelection? panel;
    public CanvasGroup? group;

    protected override void LateUpdate()
    {
        if (group is null) return;
        var cards = panel?.game1?.SceneObject.ActiveInHierarchy == true;
        (group.Alpha, group.Interactable, group.BlocksPointer) = cards ? (0f, false, false) : (1f, true, true);
    }
}

using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>Base of the game's popups over the board: board taps are off from show start to hide end.</summary>
public abstract class BoardPopup<T> : GamePopup<T> where T : BoardPopup<T>
{
    protected static GameManager? Core => GameManager.Live;

    public override void OnShow()
    {
        base.OnShow();
        if (Core is { } core) core.isTouchEnable = false;
    }

    public override void OnHide()
    {
        if (Core is { } core) core.isTouchEnable = true;
        base.OnHide();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time while this popup lives.</summary>
    protected void AfterRealSeconds(double seconds, Action action) => Game.Current?.Scheduler.After(seconds, action, this, realTime: true);

    /// <summary>The frame of one of these popups, in the art, with its close cross hidden.</summary>
    protected static RectLayout Frame(Popup popup, Color ribbon, Vector2 size, string title) => Frame(popup, ribbon, size, title, out _);

    protected static RectLayout Frame(Popup popup, Color ribbon, Vector2 size, string title, out LocalizedLabel titleText)
    {
        var (frame, heading, close, _) = KitArt.PopupFrame(popup, ribbon, size, title);
        close.SceneObject.SetActive(false);
        titleText = heading;
        return frame;
    }

    protected static Label Text(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, float fontSize, Color color)
    {
        var rect = KitArt.Place(RectLayout.Create(name, parent), anchor, at, size);
        var label = KitArt.Plain(rect.SceneObject, "Text", fontSize, color);
        label.Wrap = true;
        label.RichText = true;
        return label;
    }

    protected static KitButton Button(SceneObject parent, string name, string caption, Color fill, Vector2 anchor, Vector2 at, Vector2 size, Action onClick) =>
        KitArt.Button(parent, name, caption, fill, anchor, at, size, onClick);

    /// <summary>A bar of the art whose fill the returned kit bar sets.</summary>
    protected static UIProgressBar Bar(SceneObject parent, Vector2 anchor, Vector2 at, Vector2 size) => KitArt.ProgressBar(parent, anchor, at, size);

    protected static Image Picture(SceneObject parent, string name, string picture, Vector2 anchor, Vector2 at, float size)
    {
        var rect = KitArt.Place(RectLayout.Create(name, parent), anchor, at, new Vector2(size));
        var image = rect.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.PointerTarget = false;
        if (Pictures.Exists(picture)) image.Picture = Pictures.Load(picture, (int)size, (int)size);
        return image;
    }
}

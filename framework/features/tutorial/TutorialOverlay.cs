using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Builds the tutorial player's overlay: a canvas over the popups with the manager on a full-screen
/// rectangle, the touch lock, the container, the focus hole with its cover, the hand and the skip button.
/// The game dresses the pieces (hand art and animations, the skip button's label, colours).
/// </summary>
public static class TutorialOverlay
{
    /// <summary>Between the popups and the toasts, so a tutorial points into an open popup.</summary>
    public const int SortOrder = CanvasOrder.Popups + 50;
    public static readonly Color DefaultCover = new(0.05f, 0.04f, 0.12f, 0.7f);

    /// <summary>
    /// The overlay under a new root object; the manager wakes once everything is wired (so it hides its
    /// container and wires the skip button). <paramref name="dress"/> runs before that wake.
    /// </summary>
    public static TutorialManager Build(Action<TutorialManager>? dress = null)
    {
        var root = new SceneObject("Tutorial");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>();

        var rect = RectLayout.Create("Tutorial Manager", root);
        rect.Stretch();
        var manager = rect.SceneObject.AddComponent<TutorialManager>();

        var container = RectLayout.Create("Container", rect.SceneObject);
        container.Stretch();
        manager.container = container.SceneObject;

        var focusRect = RectLayout.Create("Focus", container.SceneObject);
        focusRect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var focus = focusRect.SceneObject.AddComponent<UITutorialFocus>();
        var cover = RectLayout.Create("Unmasked", focusRect.SceneObject);
        cover.Stretch();
        cover.SceneObject.AddComponent<FocusCover>().Color = DefaultCover;
        focus.unmaskedNode = cover.SceneObject;
        focus.lockTouchMask = TouchLock(container.SceneObject, "Focus Touch Lock");
        manager.focus = focus;

        var handRect = RectLayout.Create(UITutorialHand.ObjectName, container.SceneObject);
        handRect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(160, 160));
        manager.hand = handRect.SceneObject.AddComponent<UITutorialHand>();

        var skip = RectLayout.Create("Skip", container.SceneObject);
        skip.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(260, 110));
        skip.SceneObject.AddComponent<Image>().Color = Color.White.WithAlpha(0.9f);
        var skipButton = skip.SceneObject.AddComponent<KitButton>();
        skipButton.ButtonName = "Tutorial Skip";
        manager.skipButton = skipButton;

        manager.lockTouchMask = TouchLock(rect.SceneObject, "Touch Lock");
        dress?.Invoke(manager);
        root.SetActive(true);
        return manager;
    }

    /// <summary>A hidden, invisible full-screen box that takes every touch while it is shown.</summary>
    public static SceneObject TouchLock(SceneObject parent, string name)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Stretch();
        rect.SceneObject.AddComponent<Image>().Color = Color.White.WithAlpha(0);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }
}

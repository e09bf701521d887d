using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// Covers the switch from the boot screen to the main view: the boot's end event shows the cover, and the main
/// view's show fades to dark, drops the cover and fades back in (2 s in all). One fade waits at a time.
/// </summary>
public sealed class LoadingFadeControl : Component
{
    public const string MainEvent = "GoToMain";
    public const float DelayIn = 0.75f, FadeSeconds = 0.5f, DelayOut = 0.25f;
    /// <summary>Over everything, the tutorial overlay and the toasts included.</summary>
    public const int SortOrder = CanvasOrder.Feedback + 50;

    public Image? fade;
    /// <summary>The cover shown between the boot's end and the main view.</summary>
    public SceneObject? container;

    private UIKit? _kit;

    // The pending hide belongs to its game.
    private sealed class Pending { public Action? Handle; }
    private static Pending? Slot => Game.Current?.Services.GetOrAdd(static _ => new Pending());

    /// <summary>The hide waiting for the main view to show, or none.</summary>
    public static Action? FadeHideHandle => Slot?.Handle;

    /// <summary>The cover and the fade on a canvas of their own.</summary>
    public static LoadingFadeControl Build()
    {
        var canvas = new SceneObject("Loading Fade").AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.AddComponent<CanvasScaler>();
        var root = canvas.SceneObject;

        var cover = RectLayout.Create("Cover", root);
        cover.Stretch();
        cover.SceneObject.AddComponent<Image>().Color = BootScene.Background;
        BootScene.TitleArt(cover.SceneObject);

        var dark = RectLayout.Create("Fade", root);
        dark.Stretch();
        var image = dark.SceneObject.AddComponent<Image>();
        image.Color = KitStyle.Ink.WithAlpha(0);

        var control = root.AddComponent<LoadingFadeControl>();
        (control.fade, control.container) = (image, cover.SceneObject);
        control.Hide();
        return control;
    }

    protected override void Awake()
    {
        Hide();
        _kit = UIKit.For(Game.Current!);
        _kit.GameEventSent += OnGameEvent;
    }

    protected override void OnDestroy()
    {
        if (_kit is not null) _kit.GameEventSent -= OnGameEvent;
        if (Slot is { } slot && slot.Handle == HideFade) slot.Handle = null;
    }

    private void Hide()
    {
        fade?.SceneObject.SetActive(false);
        container?.SetActive(false);
    }

    private void OnGameEvent(string name)
    {
        if (name != MainEvent || Slot is not { } slot) return;
        slot.Handle = HideFade;
        container?.SetActive(true);
    }

    /// <summary>Runs the waiting hide once; without one nothing happens.</summary>
    public static void FadeOut()
    {
        if (Slot is not { Handle: { } handle } slot) return;
        slot.Handle = null;
        handle();
    }

    /// <summary>Dark over the cover, the cover gone, then light over the main view.</summary>
    public void HideFade()
    {
        if (!IsAlive) return;
        if (fade is not { } image)
        {
            container?.SetActive(false);
            return;
        }
        image.SceneObject.SetActive(true);
        image.Color = image.Color.WithAlpha(0);
        image.FadeTo(1, FadeSeconds).SetDelay(DelayIn).OnComplete(() =>
        {
            container?.SetActive(false);
            image.FadeTo(0, FadeSeconds).SetDelay(DelayOut).OnComplete(() => image.SceneObject.SetActive(false));
        });
    }
}

using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// Base of the game's popups around the board: board touch is off while one is shown and back on when it hides.
/// Also holds the small layout helpers their frames are built with.
/// </summary>
public abstract class MetaPopup<T> : GamePopup<T> where T : MetaPopup<T>, new()
{
    protected static GameManager? Core => GameManager.Live;

    /// <summary>Whether board touch is switched off while shown.</summary>
    protected virtual bool BlocksTouch => true;

    public override void OnShow()
    {
        base.OnShow();
        if (BlocksTouch && Core is { } core) core.isTouchEnable = false;
    }

    public override void OnHide()
    {
        if (BlocksTouch && Core is { } core) core.isTouchEnable = true;
        base.OnHide();
    }

    /// <summary>The interstitial after a plain collect: never for a VIP, nor below the first ad level, nor (when asked) during a tutorial.</summary>
    protected static void InterstitialAfterCollect(bool checkTutorial)
    {
        if (Core is not { } core || core.IsVip) return;
        if (checkTutorial && core.IsTutorialPlaying) return;
        if (core.m_level >= GameUIManager.LevelAdsBegin) GameAds.ShowInterstitial();
    }

    protected static bool RewardedReady => tevro.ads.Ads.IsAvailable(tevro.ads.AdsType.REWARDED);

    protected static (T screen, RectLayout frame, KitButton close) Frame(Popup popup, Color ribbon, Vector2 size, string title)
    {
        var screen = popup.AddComponent<T>();
        var (frame, _, close, _) = KitArt.PopupFrame(popup, ribbon, size, title);
        return (screen, frame, close);
    }

    /// <summary>A label placed in the frame: anchored at <paramref name="anchor"/>, offset by <paramref name="at"/>.</summary>
    protected static LocalizedLabel Line(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, float fontSize, Color color, bool bold = true)
    {
        var rect = KitArt.Place(RectLayout.Create(name, parent), anchor, at, size);
        var label = KitArt.Text(rect.SceneObject, "Text", "", fontSize, color, bold);
        label.GetComponent<Label>()!.Wrap = true;
        return label;
    }

    protected static KitButton Answer(SceneObject parent, string name, string term, Color fill, Vector2 anchor, Vector2 at, Vector2 size, Action click) =>
        KitArt.Button(parent, name, term, fill, anchor, at, size, click);

    /// <summary>
    /// A boosted claim: a rewarded-ad button for <paramref name="placement"/> that runs <paramref name="rewarded"/>
    /// once the reward was earned while the popup still shows.
    /// </summary>
    protected KitButton RewardedAnswer(SceneObject parent, string term, Vector2 at, string placement, Action rewarded)
    {
        var button = KitArt.Button(parent, "Boost", term, KitStyle.Grass, KitStyle.SmallButtonSize, KitButton.GeneralCategory);
        KitArt.Place(button.Rect, Bottom, at, KitStyle.SmallButtonSize);
        var ad = button.AddComponent<tevro.ads.UIRewardAdsButton>();
        ad.button = button;
        ad.action = placement;
        ad.onAdsRewarded.AddListener(() => { if (Popup.State == PopupState.Shown) rewarded(); });
        return button;
    }

    protected static readonly Vector2 Bottom = new(0.5f, 0);
    protected static readonly Vector2 Middle = new(0.5f, 0.5f);
    protected static readonly Vector2 Top = new(0.5f, 1);
}

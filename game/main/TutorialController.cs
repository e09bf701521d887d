/*
 * Runs a small state machine from Update. ShowTutorialBeginer stores the price and the car row and
 * enters TAP_HERE; enough gold moves it on to BUY_THIS, and a car level of 1 or more returns it to
 * NONE, where Update changes nothing. Progress is polled from GameManager, so no purchase or gold
 * event has to reach this component. Build makes the sprites and leaves the whole object off until
 * ShowTutorialBeginer switches it on.
 */
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// An older two-step hint for the first car: a blinking "tap here" until the player has the gold for car 1, then a
/// blinking "buy this" on its row's buy button until car 1 is owned. Nothing in the game starts it.
/// </summary>
public sealed class TutorialController : Component
{
    public enum Step { NONE = -1, TAP_HERE = 0, BUY_THIS = 1 }

    public const int FirstCar = 1;
    /// <summary>Frames a blinking sprite stays on, then off.</summary>
    public const int BlinkFrames = 10;
    public static readonly Vector2 TapHereOffset = new(20, -70), BuyThisOffset = new(10, 30);

    public SceneObject? m_tapHere, m_buyThis;
    public Step m_step = Step.NONE;
    /// <summary>
    /// A copy taken when the hint starts; Update compares the gold with this, not with a current
    /// price.
    /// </summary>
    public BigNumber m_priceBall1;
    public CarItem? m_itemBall1Entry;

    /// <summary>
    /// Inactive objects are searched too, because Build leaves the hint's root switched off.
    /// </summary>
    public static TutorialController? Instance => SceneInstance<TutorialController>.Get(includeInactive: true);

    public void ShowTutorialBeginer(Vector2 handPos, BigNumber priceBall1, CarItem itemBall1Entry)
    {
        if (m_tapHere is not null) m_tapHere.Transform.LocalPosition = handPos + TapHereOffset;
        m_priceBall1 = priceBall1;
        m_itemBall1Entry = itemBall1Entry;
        // The root goes on before its sprites: Build switched it off, and a child cannot show
        // under an inactive parent.
        SceneObject.SetActive(true);
        m_tapHere?.SetActive(true);
        m_buyThis?.SetActive(false);
        m_step = Step.TAP_HERE;
    }

    protected override void Update()
    {
        if (GameManager.Ins is not { } core) return;
        // Integer division groups frames in tens: frame 25 gives 2, even, so on; frame 37 gives 3,
        // odd, so off. The blink therefore follows the frame rate.
        var blinkOn = Time.FrameCount / BlinkFrames % 2 == 0;
        switch (m_step)
        {
            case Step.TAP_HERE:
                m_tapHere?.SetActive(blinkOn);
                // Level 0 passes this test and also keeps the next step running, which ends only
                // at level 1.
                if (core.GetCarLevel(FirstCar) >= 0 && core.m_playerGold >= m_priceBall1)
                {
                    m_step = Step.BUY_THIS;
                    m_tapHere?.SetActive(false);
                    if (m_buyThis is not null && BuyButton() is { } button) m_buyThis.Transform.Position = button.Transform.Position;
                    m_buyThis?.SetActive(true);
                }
                break;
            case Step.BUY_THIS:
                m_buyThis?.SetActive(core.IsActiveBallTab());
                if (core.GetCarLevel(FirstCar) < 1)
                {
                    m_buyThis?.SetActive(blinkOn);
                    // Placed again on each frame of this step, so the tag follows the button when
                    // its row moves.
                    if (m_buyThis is not null && BuyButton() is { } button) m_buyThis.Transform.Position = button.Transform.Position + BuyThisOffset;
                }
                else
                {
                    m_buyThis?.SetActive(false);
                    m_step = Step.NONE;
                }
                break;
        }
    }

    /// <summary>
    /// Null once the row is gone; the callers then leave the tag where it last stood.
    /// </summary>
    private KitButton? BuyButton() => m_itemBall1Entry is { IsAlive: true } row ? row.m_itemBuyButton : null;

    /// <summary>The hint's two sprites on a canvas object: the hand and a "Buy this!" tag; hidden until started.</summary>
    public static TutorialController Build(SceneObject parent)
    {
        var root = RectLayout.Create("First Car Hint", parent);
        root.Stretch();
        var hint = root.SceneObject.AddComponent<TutorialController>();
        hint.m_tapHere = GarageArt.Picture(root.SceneObject, "Tap Here", new Vector2(0.5f), Vector2.Zero, new Vector2(140, 140), TutorialKit.HandPicture).SceneObject;
        var tag = KitArt.Panel(root.SceneObject, "Buy This", KitStyle.Sun);
        KitArt.Place(tag, new Vector2(0.5f), Vector2.Zero, new Vector2(220, 80));
        GarageArt.Line(tag.SceneObject, "Text", 38, KitStyle.Ink, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 70)).Text = "Buy this!";
        // The tag lies over the buy button, so it must not take the tap meant for it.
        tag.SceneObject.GetComponent<Graphic>()!.PointerTarget = false;
        hint.m_buyThis = tag.SceneObject;
        hint.m_tapHere.SetActive(false);
        hint.m_buyThis.SetActive(false);
        root.SceneObject.SetActive(false);
        return hint;
    }
}

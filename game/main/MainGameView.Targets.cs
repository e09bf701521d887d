using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// What the tutorials point at on the main screen: the gold pot (also the button that opens it), the gold
/// counter, the boss timer, the booster buttons and their row, and the first car row. The HUD over the board is
/// drawn in the world, so its boxes get rectangles on this canvas laid over them when the view starts.
/// </summary>
public sealed partial class MainGameView : IMainView
{
    public CarRecycledList? carBox;
    public RectLayout? collectGoldBoxTrans, goldBoxTrans, bossTimeTrans, itemsBoxTrans;
    /// <summary>The car row last taken by <see cref="GetCarItem"/>.</summary>
    public RectLayout? carItem;
    /// <summary>The booster buttons: Damagex2, Tapx10, Speedx2, Goldx2.</summary>
    public RectLayout? item1, item2, item3, item4;
    /// <summary>Shown only once every game tutorial is finished.</summary>
    public SceneObject? menuTarTutLock;
    /// <summary>The gold-pot box, hidden by the tutorials until they need it.</summary>
    public SceneObject? collectionBoxObj;

    // The HUD's own pot drawing goes with the pot box.
    private readonly List<SceneObject> _hudPot = new();

    public RectLayout? GetCollectGoldBoxTrans => collectGoldBoxTrans;
    public RectLayout? GetGoldBoxTrans => goldBoxTrans;
    public RectLayout? GetBossTime => bossTimeTrans;
    public RectLayout? GetitemsBox => itemsBoxTrans;

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 LeftMiddle = new(0, 0.5f);

    private static void BuildTargets(MainGameView view, SceneObject screen, GameManager core)
    {
        view.carBox = screen.GetComponent<ItemController>()?.carList;
        var pot = Target(screen, "Gold Pot");
        // An unseen hit area: the HUD's pot drawing under it stays in view.
        var area = pot.SceneObject.AddComponent<Image>();
        area.Color = Color.White.WithAlpha(0);
        var button = pot.SceneObject.AddComponent<KitButton>();
        (button.TargetGraphic, button.TintByState, button.ButtonName) = (area, false, "Gold Pot");
        button.OnClick.AddListener(core.ShowCollectPopup);
        (view.collectGoldBoxTrans, view.collectionBoxObj) = (pot, pot.SceneObject);
        view.goldBoxTrans = Target(screen, "Gold Box");
        view.bossTimeTrans = Target(screen, "Boss Time");

        foreach (var entry in Game.Current!.FindAll<BoosterEntry>(includeInactive: true))
        {
            var rect = entry.SceneObject.Transform as RectLayout;
            switch (entry.m_boosterType)
            {
                case BoosterType.Damagex2: view.item1 = rect; break;
                case BoosterType.Tapx10: view.item2 = rect; break;
                case BoosterType.Speedx2: view.item3 = rect; break;
                case BoosterType.Goldx2: view.item4 = rect; break;
            }
        }
        view.itemsBoxTrans = Target(screen, "Boosters Box");
        view.menuTarTutLock = new SceneObject("Menu After Tutorials", screen);
        view.menuTarTutLock.SetActive(false);
    }

    // Placed over what it stands for when the view starts; takes no pointer unless it is a button.
    private static RectLayout Target(SceneObject screen, string name)
    {
        var rect = RectLayout.Create(name, screen);
        rect.Set(Centre, Centre, LeftMiddle, Vector2.Zero, Vector2.Zero);
        return rect;
    }

    private void CoverHud()
    {
        if (_core is null) return;
        var hud = _core.SceneObject;
        // World sizes, in pixels: an icon and the text beside it; the level bar with its badge.
        Cover(goldBoxTrans, hud.Find("Coin"), new Vector2(-22, 0), new Vector2(130, 40));
        Cover(collectGoldBoxTrans, hud.Find("Pot Icon"), new Vector2(-20, -2), new Vector2(130, 34));
        Cover(bossTimeTrans, hud.Find("Xp"), new Vector2(-20, 0), new Vector2(165, 40));
        foreach (var name in new[] { "Pot Icon", "Pot" })
            if (hud.Find(name) is { } part) _hudPot.Add(part);
        if (collectionBoxObj is not null) ShowHudPot(collectionBoxObj.ActiveSelf);

        // The booster row: the bounds of its four buttons.
        var rects = new[] { item1, item2, item3, item4 }.Where(r => r is not null).Select(r => r!.WorldRect).ToList();
        if (itemsBoxTrans is null || rects.Count == 0) return;
        var min = rects.Aggregate(rects[0].position, (m, r) => Vector2.Min(m, r.position));
        var max = rects.Aggregate(rects[0].position + rects[0].size, (m, r) => Vector2.Max(m, r.position + r.size));
        PlaceScreen(itemsBoxTrans, new Vector2(min.X, (min.Y + max.Y) / 2), max - min);
    }

    private static void Cover(RectLayout? rect, SceneObject? anchor, Vector2 offset, Vector2 size)
    {
        if (rect is null || anchor is null) return;
        var camera = Camera.Main;
        Vector2 Screen(Vector2 world) => camera is null ? world : camera.Transform.InverseTransformPoint(world);
        var at = anchor.Transform.Position + offset;
        var screen = Screen(at);
        PlaceScreen(rect, screen, Screen(at + size) - screen);
    }

    // The rectangle's left middle at a screen point, with a size in screen pixels.
    private static void PlaceScreen(RectLayout rect, Vector2 leftMiddle, Vector2 size)
    {
        if (rect.Parent is not RectLayout parent || !parent.ScreenToLocal(leftMiddle, out var a) || !parent.ScreenToLocal(leftMiddle + size, out var b)) return;
        rect.AnchoredPosition = a - parent.Rect.center;
        rect.SizeDelta = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The first car row, scrolled to; the list then stands still until a car is bought.</summary>
    public RectLayout? GetCarItem()
    {
        if (carBox is null) return null;
        carBox.ScrollTo(0);
        CarViewHolder? first = null;
        foreach (var holder in carBox.VisibleHolders)
            if (first?.ui is null || holder.ui is not null && holder.ui.index < first.ui.index) first = holder;
        carItem = first?.SceneObject.Transform as RectLayout;
        SetCarBoxMoving(false);
        return carItem;
    }

    /// <summary>The car list moves again (a car was bought while the list stood still for the tutorial).</summary>
    public void EnableCarBox() => SetCarBoxMoving(true);

    private void SetCarBoxMoving(bool on)
    {
        if (carBox is null || carBox.Enabled == on) return;
        carBox.Enabled = on;
        if (carBox.scrollView is { } scroll) scroll.Enabled = on;
    }

    /// <summary>The button of a booster; none for a value that is no booster.</summary>
    public RectLayout? GetItemTrans(BoosterType type) => type switch
    {
        BoosterType.Tapx10 => item2,
        BoosterType.Damagex2 => item1,
        BoosterType.Goldx2 => item4,
        BoosterType.Speedx2 => item3,
        _ => null,
    };

    /// <summary>Shows or hides the gold pot: its box, its collect button and the HUD's drawing of it.</summary>
    public void HideShowBoxMoney(bool show)
    {
        collectionBoxObj?.SetActive(show);
        _collectButton?.SetActive(show);
        ShowHudPot(show);
    }

    private void ShowHudPot(bool show)
    {
        foreach (var part in _hudPot)
            if (part.IsAlive) part.SetActive(show);
    }

    void IMainView.StartTutorialLevel(int step) => UITutorialControl.Ins?.StartTutorialLevel(step);
}

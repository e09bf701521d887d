/*
 * Builds the garage's rows and popups in code and connects each label, picture and button to the
 * component that drives it. CarRow and TruckRow return templates to be copied, StatRow builds
 * straight into its parent, and the popup builders are handed to PopupDatabase by RegisterPopups.
 * They share the small helpers for lines, pictures, badges and buttons, which place a part by an
 * anchor and an offset. Later siblings draw over earlier ones, so the order in which parts are
 * made is part of the layout.
 */
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>The garage's templates in the kit's style: the car, truck and stat rows, and the four vehicle popups.</summary>
public static class GarageArt
{
    public static readonly Vector2 RowSize = new(960, 200);
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// go down and offsets from Right are negative to go left. An offset gives the centre of the
    /// part, not its edge: the buy button at -170 from the right, 300 wide, ends 20 short of the
    /// edge.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f), Left = new(0, 0.5f), Right = new(1, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);
    private static readonly Vector2 BuySize = new(300, 140);

    /// <summary>Registers the vehicle popups under their names.</summary>
    public static void RegisterPopups()
    {
        // The builders are passed, not called here. Each one fills the Popup it is given, and the
        // key has to be the one the popup's Show asks for, as CarBookPopup does with
        // PopupTable.CarBook.
        PopupDatabase.Register(PopupTable.UnlockItem, UnlockPopup);
        PopupDatabase.Register(PopupTable.Evolution, EvolutionPopupArt);
        PopupDatabase.Register(PopupTable.BuyTruckWarning, WarningPopup);
        PopupDatabase.Register(PopupTable.CarBook, BookPopup);
    }

    // ---- small parts

    public static Label Line(SceneObject parent, string name, float size, Color color, Vector2 anchor, Vector2 at, Vector2 box,
        Alignment alignment = Alignment.MiddleCenter)
    {
        // A line takes no pointer, so a press on the text reaches the button or card beneath it.
        // Rich text is off, so a name holding "<" shows as written; a caller that wants markup has
        // to turn it on.
        var rect = KitArt.Place(RectLayout.Create(name, parent), anchor, at, box);
        var label = rect.SceneObject.AddComponent<Label>();
        (label.FontSize, label.Color, label.Alignment, label.PointerTarget, label.RichText) = (size, color, alignment, false, false);
        return label;
    }

    public static Image Picture(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 box, string? picture = null)
    {
        var rect = KitArt.Place(RectLayout.Create(name, parent), anchor, at, box);
        var image = rect.SceneObject.AddComponent<Image>();
        (image.PreserveAspect, image.PointerTarget) = (true, false);
        // A picture that is not given or not found leaves the image empty, to be filled later by
        // the row or popup. It is loaded at the size of its box, and the aspect is kept, so it may
        // fill the box in one direction alone.
        if (picture is not null && Pictures.Exists(picture)) image.Picture = Pictures.Load(picture, (int)box.X, (int)box.Y);
        return image;
    }

    /// <summary>A small icon in a corner of a button: a picture of the art, dimmed when it means "not yet".</summary>
    private static Image Badge(SceneObject button, string name, string picture, Color tint)
    {
        // Anchored to the button's top left corner. With its centre 20 in and 20 down and a half
        // size of 32, the badge stands 12 past both edges.
        var image = Picture(button, name, new Vector2(0, 1), new Vector2(20, -20), new Vector2(64, 64), picture);
        image.Color = tint;
        return image;
    }

    /// <summary>A kit button placed at a point, with a caption of plain text.</summary>
    public static KitButton Button(SceneObject parent, string name, Color fill, Vector2 anchor, Vector2 at, Vector2 size, string caption)
    {
        var button = KitArt.Button(parent, name, "", fill, size, KitButton.GeneralCategory);
        KitArt.Place(button.Rect, anchor, at, size);
        // The kit's localizing component is switched off so that it can't put its own text over
        // the caption, or over a price set later.
        if (button.Label?.SceneObject.GetComponent<LocalizedLabel>() is { } loc) loc.Enabled = false;
        if (button.Label is not { } label) return button;
        (label.Text, label.FontSize, label.Wrap) = (caption, Math.Min(label.FontSize, 40), false);
        // A fixed caption is bold like every kit button's; "<" and ">" would read as markup, and prices set later stay plain.
        if (caption.Length > 0 && caption.IndexOfAny(['<', '>']) < 0) (label.RichText, label.Text) = (true, "<b>" + caption + "</b>");
        return button;
    }

    /// <summary>
    /// Starts a row template and gives back its card, which is where the visible parts go; the
    /// row's component sits on the outer object. The card is inset by 8 above and below, so it
    /// stands 184 high in a row of 200 and neighbouring cards keep a gap of 16.
    /// </summary>
    private static SceneObject Row(string name, out RectLayout card)
    {
        var row = SceneObject.CreateTemplate(name);
        row.UseTransform<RectLayout>().SizeDelta = RowSize;
        card = KitArt.Panel(row, "Card", KitStyle.Paper);
        card.Stretch(0, 8, 0, 8);
        return row;
    }

    /// <summary>
    /// A shade over the whole card, returned as an object so the row can switch it. The inset of 6
    /// is also taken off the radius, which keeps its curve in line with the card's. It takes no
    /// pointer, so it doesn't block what lies under it.
    /// </summary>
    private static SceneObject Overlay(SceneObject card)
    {
        var rect = RectLayout.Create("Lock Overlay", card);
        rect.Stretch(6, 6, 6, 6);
        // Rounded like the card under it, so no square corner shows past the card's outline.
        var shade = rect.SceneObject.AddComponent<RoundedBox>();
        (shade.Color, shade.PointerTarget, shade.Outline, shade.Shadow, shade.Radius) = (KitStyle.Dim.WithAlpha(0.35f), false, 0, 0, KitStyle.Corner - 6);
        return rect.SceneObject;
    }

    // ---- rows

    public static SceneObject CarRow()
    {
        // The template carries both the CarItem and the view holder that points to it. CarItem
        // finds none of its parts by itself, and it skips the ones that are null, so a field left
        // out here shows as a missing part and not as an error.
        var row = Row("Car", out var card);
        var c = card.SceneObject;
        var item = row.AddComponent<CarItem>();
        row.AddComponent<CarViewHolder>().ui = item;
        item.m_itemIcon = Picture(c, "Icon", Left, new Vector2(110, 0), new Vector2(170, 150));
        // Name and level share one line: the name runs from 220 to 580 aligned left, the level
        // ends at 600 aligned right.
        item.m_itemNameText = Line(c, "Name", KitStyle.BodySize, KitStyle.Ink, Left, new Vector2(400, 50), new Vector2(360, 60), Alignment.MiddleLeft);
        item.m_itemLevelText = Line(c, "Level", KitStyle.SmallSize * 0.8f, KitStyle.SkyDeep, Left, new Vector2(520, 50), new Vector2(160, 50), Alignment.MiddleRight);
        item.m_itemCurAttackText = Line(c, "Attack Now", KitStyle.SmallSize * 0.8f, KitStyle.Night, Left, new Vector2(400, -5), new Vector2(360, 50), Alignment.MiddleLeft);
        item.m_itemAttackText = Line(c, "Attack Next", KitStyle.SmallSize * 0.8f, KitStyle.GrassDeep, Left, new Vector2(400, -55), new Vector2(360, 50), Alignment.MiddleLeft);
        // Made after the icon and texts, which it dims, and before the buy button and the lock
        // picture, which stay bright on top of it.
        item.lockOverlay = Overlay(c);
        var button = Button(c, "Buy", KitStyle.Grass, Right, new Vector2(-170, 0), BuySize, "");
        item.m_itemBuyButton = button;
        // The button's own label is the price line, which is why the button gets an empty caption.
        item.m_itemPriceText = button.Label;
        // The four badges sit on the same corner, so CarItem has to switch off those that don't
        // fit the row's state.
        item.m_buyIconUp = Badge(button.SceneObject, "Up", "icons/star", Color.White);
        item.m_buyIconUpLock = Badge(button.SceneObject, "Up Locked", "icons/star", Color.White.WithAlpha(0.4f));
        item.m_buyIconUnLock = Badge(button.SceneObject, "Buy", "icons/coin", Color.White);
        item.m_buyIconLock = Badge(button.SceneObject, "Buy Locked", "icons/lock", Color.White);
        // This is the coin badge's own object, so UpdateLockUI switches both the image and its
        // object, from one flag. The lock picture below is a separate part, centred on the car's
        // icon.
        item.buyImage = item.m_buyIconUnLock.SceneObject;
        item.lockImage = Picture(c, "Lock", Left, new Vector2(110, 0), new Vector2(90, 90), "icons/lock").SceneObject;
        return row;
    }

    public static SceneObject TruckRow()
    {
        var row = Row("Truck", out var card);
        var c = card.SceneObject;
        var item = row.AddComponent<TruckItem>();
        row.AddComponent<DragonViewHolder>().ui = item;
        item.iconImage = Picture(c, "Icon", Left, new Vector2(110, 0), new Vector2(180, 160));
        item.nameText = Line(c, "Name", KitStyle.BodySize, KitStyle.Ink, Left, new Vector2(400, 50), new Vector2(360, 60), Alignment.MiddleLeft);
        item.levelText = Line(c, "Level", KitStyle.SmallSize * 0.8f, KitStyle.SkyDeep, Left, new Vector2(520, 50), new Vector2(160, 50), Alignment.MiddleRight);
        // Attack and unlock level take the same box, so the two can't be read if both are shown.
        item.atkText = Line(c, "Attack", KitStyle.SmallSize * 0.8f, KitStyle.Night, Left, new Vector2(400, -5), new Vector2(360, 50), Alignment.MiddleLeft);
        item.levelUnlockText = Line(c, "Unlock Level", KitStyle.SmallSize * 0.8f, KitStyle.Coral, Left, new Vector2(400, -5), new Vector2(360, 50), Alignment.MiddleLeft);
        item.unlockDes = Line(c, "Restart Note", KitStyle.SmallSize * 0.7f, KitStyle.Night, Left, new Vector2(400, -55), new Vector2(360, 50), Alignment.MiddleLeft).SceneObject;
        // The note never changes with the truck, so its text is set here and TruckItem is given
        // the object instead of the label.
        item.unlockDes.GetComponent<Label>()!.Text = "Restarts the run";
        item.lockOverlay = Overlay(c);
        var button = Button(c, "Buy", KitStyle.Orange, Right, new Vector2(-170, 0), BuySize, "");
        item.buyBtn = button;
        item.priceText = button.Label;
        // TruckItem holds its badges as objects, where CarItem holds images, so they are shown by
        // activating the object and not by enabling the image.
        item.upgradeIcon = Badge(button.SceneObject, "Up", "icons/star", Color.White).SceneObject;
        item.upgradeLockIcon = Badge(button.SceneObject, "Up Locked", "icons/star", Color.White.WithAlpha(0.4f)).SceneObject;
        item.unlockIcon = Badge(button.SceneObject, "Buy", "icons/coin", Color.White).SceneObject;
        item.lockIcon = Badge(button.SceneObject, "Buy Locked", "icons/lock", Color.White).SceneObject;
        // Both fields name one object, so whoever sets one sets the other; code that gives them
        // different states ends with the later one.
        item.buyImage = item.unlockIcon;
        item.lockImage = Picture(c, "Lock", Left, new Vector2(110, 0), new Vector2(90, 90), "icons/lock").SceneObject;
        return row;
    }

    /// <summary>
    /// The pitch is the height plus a gap of 10. Three rows stand 2 * 11 + 2 * 178 + 168 = 546
    /// high: their centres lie at -95, -273 and -451, and the last one's lower edge at -535 leaves
    /// the same margin of 11 below. StatRow and StatRowsHeight must go on using the same three
    /// numbers, or the column and its height drift apart.
    /// </summary>
    private const float StatRowHeight = 168, StatRowPitch = 178, StatRowsTop = 11;

    /// <summary>How tall a column of that many stat rows stands, its margins included.</summary>
    public static float StatRowsHeight(int rows) => 2 * StatRowsTop + (rows - 1) * StatRowPitch + StatRowHeight;

    /// <summary>
    /// Builds a live row and not a template, at a place fixed by its index, which counts from zero.
    /// The panel is itself the row, with no inset card, since the gap already comes from the pitch.
    /// </summary>
    public static GameplayStatItem StatRow(SceneObject parent, int index)
    {
        var row = KitArt.Place(KitArt.Panel(parent, "Stat " + index, KitStyle.Paper), Top, new Vector2(0, -StatRowsTop - StatRowHeight / 2 - index * StatRowPitch), new Vector2(RowSize.X, StatRowHeight));
        var c = row.SceneObject;
        var item = c.AddComponent<GameplayStatItem>();
        item.iconImg = Picture(c, "Icon", Left, new Vector2(100, 0), new Vector2(130, 130));
        item.nameStat = Line(c, "Name", KitStyle.BodySize, KitStyle.Ink, Left, new Vector2(390, 35), new Vector2(360, 60), Alignment.MiddleLeft);
        item.levelStat = Line(c, "Level", KitStyle.SmallSize * 0.8f, KitStyle.SkyDeep, Left, new Vector2(390, -30), new Vector2(160, 50), Alignment.MiddleLeft);
        item.bonusStat = Line(c, "Bonus", KitStyle.SmallSize * 0.8f, KitStyle.GrassDeep, Left, new Vector2(560, -30), new Vector2(200, 50), Alignment.MiddleLeft);
        var button = Button(c, "Buy", KitStyle.Ocean, Right, new Vector2(-170, 0), BuySize, "");
        item.button = button;
        item.priceStat = button.Label;
        return item;
    }

    // ---- popups

    private static (RectLayout Frame, Label Title, KitButton Close) Frame(Popup popup, Color ribbon, Vector2 size)
    {
        var (frame, title, close, _) = KitArt.PopupFrame(popup, ribbon, size, "");
        // What the frame returns as title is switched off, and the Label on the same object is
        // used directly, so the text each popup sets stays in place. Rich text is on for titles,
        // unlike for lines.
        title.Enabled = false;
        var label = title.GetComponent<Label>()!;
        label.RichText = true;
        return (frame, label, close);
    }

    private static void UnlockPopup(Popup popup)
    {
        var (frame, title, close) = Frame(popup, KitStyle.Grass, new Vector2(880, 900));
        var f = frame.SceneObject;
        var screen = popup.AddComponent<UnlockItemPopup>();
        screen.nameText = title;
        screen.icon = Picture(f, "Icon", Middle, new Vector2(0, 150), new Vector2(520, 320));
        screen.atkText = Line(f, "Attack", KitStyle.HeadingSize, KitStyle.Ink, Middle, new Vector2(0, -70), new Vector2(760, 80));
        screen.deltaText = Line(f, "Delta", KitStyle.BodySize, KitStyle.GrassDeep, Middle, new Vector2(0, -150), new Vector2(760, 70));
        var go = Button(f, "Continue", KitStyle.Grass, Bottom, new Vector2(0, 130), KitStyle.ButtonSize, "Continue");
        go.OnClick.AddListener(screen.Close_Click);
        close.OnClick.AddListener(screen.Close_Click);
        // The popup is given the Continue button as its close button. The frame's corner button is
        // wired to the same handler but hidden, so Continue is the visible way out.
        screen.closeButtonObj = go.SceneObject;
        close.SceneObject.SetActive(false);
    }

    private static void EvolutionPopupArt(Popup popup)
    {
        var (frame, title, close) = Frame(popup, KitStyle.Grape, new Vector2(940, 1000));
        var f = frame.SceneObject;
        var screen = popup.AddComponent<EvolutionPopup>();
        screen.nameText = title;
        // The popup compares two columns, centred 220 left and right of the middle: the look until
        // now on the left, the new one on the right. Each gain stands in the right column under
        // the value it belongs to. Boxes of 420 leave 20 between the columns and fit the frame's
        // 940.
        screen.curIcon = Picture(f, "Now", Middle, new Vector2(-220, 200), new Vector2(340, 240));
        screen.nextIcon = Picture(f, "Next", Middle, new Vector2(220, 200), new Vector2(340, 240));
        Picture(f, "Arrow", Middle, new Vector2(0, 200), new Vector2(80, 80), "icons/arrow");
        screen.curLevelText = Line(f, "Level Now", KitStyle.BodySize, KitStyle.SkyDeep, Middle, new Vector2(-220, 40), new Vector2(400, 60));
        screen.nextLevelText = Line(f, "Level Next", KitStyle.BodySize, KitStyle.SkyDeep, Middle, new Vector2(220, 40), new Vector2(400, 60));
        screen.curAtkText = Line(f, "Attack Now", KitStyle.SmallSize, KitStyle.Ink, Middle, new Vector2(-220, -40), new Vector2(420, 56));
        screen.nextAtkText = Line(f, "Attack Next", KitStyle.SmallSize, KitStyle.Ink, Middle, new Vector2(220, -40), new Vector2(420, 56));
        screen.atkBonusText = Line(f, "Attack Gain", KitStyle.SmallSize, KitStyle.GrassDeep, Middle, new Vector2(220, -95), new Vector2(420, 50));
        screen.curDeltaAtkText = Line(f, "Delta Now", KitStyle.SmallSize * 0.85f, KitStyle.Night, Middle, new Vector2(-220, -170), new Vector2(420, 50));
        screen.nextDeltaAtkText = Line(f, "Delta Next", KitStyle.SmallSize * 0.85f, KitStyle.Night, Middle, new Vector2(220, -170), new Vector2(420, 50));
        screen.atkDeltaBonusText = Line(f, "Delta Gain", KitStyle.SmallSize * 0.85f, KitStyle.GrassDeep, Middle, new Vector2(220, -220), new Vector2(420, 50));
        var ok = Button(f, "Great", KitStyle.Grape, Bottom, new Vector2(0, 120), KitStyle.ButtonSize, "Great!");
        ok.OnClick.AddListener(screen.Hide);
        close.OnClick.AddListener(screen.Hide);
        // As in the unlock popup, the big button stands for the close button and the corner one is
        // hidden.
        screen.closeBtnObj = ok.SceneObject;
        close.SceneObject.SetActive(false);
    }

    private static void WarningPopup(Popup popup)
    {
        var (frame, title, close) = Frame(popup, KitStyle.Orange, new Vector2(880, 900));
        var f = frame.SceneObject;
        var screen = popup.AddComponent<BuyTruckWarningPopup>();
        GaragePrices.SetTitle(title, "New Truck");
        screen.truckImg = Picture(f, "Truck", Middle, new Vector2(0, 140), new Vector2(520, 320));
        var body = Line(f, "Warning", KitStyle.BodySize, KitStyle.Ink, Middle, new Vector2(0, -110), new Vector2(760, 160));
        // Turned on by hand, as the sentence is longer than the box is wide.
        body.Wrap = true;
        body.Text = "Buying a truck starts the run again at level 1. Your gold, trucks and stats stay.";
        screen.shortText = Line(f, "Short", KitStyle.SmallSize, KitStyle.Coral, Middle, new Vector2(0, -225), new Vector2(760, 100));
        screen.shortText.Wrap = true;
        // Starts hidden; the popup's component holds the label and decides when it shows.
        screen.shortText.SceneObject.SetActive(false);
        var buy = Button(f, "Confirm", KitStyle.Orange, Bottom, new Vector2(0, 130), KitStyle.ButtonSize, "Buy");
        buy.OnClick.AddListener(screen.BuyTruck);
        screen.confirmButton = buy;
        // The corner button stays visible here, unlike in the two popups above, because the player
        // must be able to leave without buying.
        close.OnClick.AddListener(screen.OnClose_Click);
    }

    private static void BookPopup(Popup popup)
    {
        var (frame, title, close) = Frame(popup, KitStyle.Ocean, new Vector2(980, 1300));
        var f = frame.SceneObject;
        var screen = popup.AddComponent<CarBookPopup>();
        GaragePrices.SetTitle(title, "Collection");
        close.OnClick.AddListener(screen.Hide);

        // Book and Detail are two panels over the same area, of which CarBookPopup shows one at a
        // time. Their upper inset adds 20 to the header's height, which keeps both below the
        // ribbon.
        var book = RectLayout.Create("Book", f);
        book.Stretch(40, 40, 40, KitStyle.PopupHeader + 20);
        screen.bookObj = book.SceneObject;
        Line(book.SceneObject, "Cars", KitStyle.BodySize, KitStyle.Ink, Top, new Vector2(0, -30), new Vector2(800, 60)).Text = "Cars";
        // The car grid spans -90 to -510, the Trucks caption is centred at -560 and the truck grid
        // starts at -620. A taller car grid has to push the other two down.
        var cars = Grid(book.SceneObject, "Car Cells", -90, 4);
        Line(book.SceneObject, "Trucks", KitStyle.BodySize, KitStyle.Ink, Top, new Vector2(0, -560), new Vector2(800, 60)).Text = "Trucks";
        var trucks = Grid(book.SceneObject, "Truck Cells", -620, 4);
        // The control copies the cells once, in its Start, so the containers and both cell
        // templates must be set by then. BookGrid skips a pair with a null in it, which would
        // leave that grid empty without an error.
        var grid = book.SceneObject.AddComponent<CarAndTruckControl>();
        (grid.carTrans, grid.truckTrans) = (cars.Transform, trucks.Transform);
        grid.carDetail = Cell<CarInfoDetail>(out var carButton);
        // Wired on the template, before BookGrid copies it. The click opens nothing while
        // carEvoConfig is null; Setup fills that on each copy.
        carButton.OnClick.AddListener(grid.carDetail.ShowSnakeDetail_Click);
        grid.truckDetail = Cell<TruckInfoDetail>(out var truckButton);
        truckButton.OnClick.AddListener(grid.truckDetail.ShowTruckDetail_Click);

        var detail = RectLayout.Create("Detail", f);
        detail.Stretch(40, 40, 40, KitStyle.PopupHeader + 20);
        screen.detailObj = detail.SceneObject;
        var info = detail.SceneObject.AddComponent<CarTruckInfo>();
        screen.carTruckInfo = info;
        var d = detail.SceneObject;
        info.nameText = Line(d, "Name", KitStyle.HeadingSize, KitStyle.Ink, Top, new Vector2(0, -40), new Vector2(800, 80));
        info.levelText = Line(d, "Level", KitStyle.BodySize, KitStyle.SkyDeep, Top, new Vector2(-200, -120), new Vector2(380, 60));
        info.dameText = Line(d, "Attack", KitStyle.BodySize, KitStyle.Night, Top, new Vector2(200, -120), new Vector2(380, 60));
        // The header shows name, level and attack, then passes the vehicle's looks on to these
        // pages.
        info.carDetail = Pages(d);
        var back = Button(d, "Back", KitStyle.Ocean, Bottom, new Vector2(0, 60), KitStyle.SmallButtonSize, "Back");
        // Goes back to the grid; the popup itself stays open.
        back.OnClick.AddListener(screen.HideDetailPanel);
    }

    private static SceneObject Grid(SceneObject parent, string name, float top, int columns)
    {
        // The top given is the grid's upper edge, so half the height of 420 is taken off to get
        // the centre. Four columns need 4 * 200 + 3 * 20 = 860 of the 880 width, and two rows need
        // exactly 420, so eight cells fit and a third row would run out below.
        var rect = KitArt.Place(RectLayout.Create(name, parent), Top, new Vector2(0, top - 210), new Vector2(880, 420));
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount) = (new Vector2(200, 200), new Vector2(20, 20), GridConstraint.FixedColumnCount, columns);
        grid.ChildAlignment = Alignment.UpperCenter;
        return rect.SceneObject;
    }

    /// <summary>
    /// Builds the template of a book cell, shared by cars and trucks; the type chooses which
    /// BookCell component is added. The button is handed out separately because its click handler
    /// differs by type and is wired by the caller.
    /// </summary>
    private static T Cell<T>(out KitButton button) where T : BookCell, new()
    {
        var cell = SceneObject.CreateTemplate(typeof(T).Name);
        cell.UseTransform<RectLayout>().SizeDelta = new Vector2(200, 200);
        // Null when the panel picture doesn't exist; BookCell.Show then leaves the frame as it is.
        var own = Pictures.Exists(KitStyle.PanelPicture) ? Pictures.Load(KitStyle.PanelPicture, 200, 200) : null;
        var frame = Rounded(cell.AddComponent<Image>(), own, Color.White);
        button = cell.AddComponent<KitButton>();
        (button.TargetGraphic, button.Category) = (frame, KitButton.GeneralCategory);
        var icon = Picture(cell, "Icon", Middle, Vector2.Zero, new Vector2(170, 150));
        var grey = RectLayout.Create("Grayscale", cell);
        grey.Stretch();
        // The shade lies over the cell without taking the pointer, so a vehicle not yet owned can
        // still be opened.
        Rounded(grey.SceneObject.AddComponent<Image>(), own, KitStyle.Dim.WithAlpha(0.55f)).PointerTarget = false;
        Picture(grey.SceneObject, "Lock", Middle, Vector2.Zero, new Vector2(80, 80), "icons/lock");
        // Both frame fields get the same picture, so what tells an unowned cell apart is the shade
        // with its lock, not the frame.
        var parts = cell.AddComponent<T>();
        (parts.frameImage, parts.icon, parts.grayscale, parts.ownFrameSprite, parts.noOwnFrameSprite) = (frame, icon, grey.SceneObject, own, own);
        return parts;
    }

    private static Image Rounded(Image image, Picture? picture, Color tint)
    {
        (image.Picture, image.Color) = (picture, tint);
        // A picture with a border is sliced, which keeps its corners from stretching with the box;
        // without a border the image keeps its type.
        if (picture is not null && picture.Border != Vector4.Zero) (image.Type, image.Border) = (ImageType.Sliced, picture.Border);
        return image;
    }

    /// <summary>
    /// Builds the tabs and pages that CarAndTruckDetail fills for whichever vehicle is shown. All
    /// four are made up front; its Fill hides the tabs beyond the vehicle's own looks.
    /// </summary>
    private static CarAndTruckDetail Pages(SceneObject detail)
    {
        var pagesRect = KitArt.Place(RectLayout.Create("Pages", detail), Middle, new Vector2(0, -70), new Vector2(880, 860));
        var p = pagesRect.SceneObject;
        var labels = KitArt.Place(RectLayout.Create("Tabs", p), Top, new Vector2(0, -50), new Vector2(600, 90));
        var contents = KitArt.Place(RectLayout.Create("Looks", p), Middle, new Vector2(0, -30), new Vector2(720, 560));
        var pages = p.AddComponent<CarAndTruckDetail>();
        // Other numbers here rest on four looks: the 1.5 centres the tabs at -210, -70, 70 and
        // 210, and the star box is 4 * 56 wide. Change them together.
        const int Looks = 4;
        for (var i = 0; i < Looks; i++)
        {
            var tab = KitArt.Place(RectLayout.Create("Tab " + i, labels.SceneObject), Middle, new Vector2((i - 1.5f) * 140, 0), new Vector2(110, 80));
            var look = KitArt.Surface(tab.SceneObject, "ui/tab", KitStyle.SkyDeep, 1.2f);
            var button = tab.SceneObject.AddComponent<KitButton>();
            (button.TargetGraphic, button.Category) = (look, KitButton.GeneralCategory);
            var item = tab.SceneObject.AddComponent<UITabItem>();
            item.button = button;
            var page = RectLayout.Create("Look " + i, contents.SceneObject);
            page.Stretch();
            var ui = new CarAndTruckUI { icon = Picture(page.SceneObject, "Icon", Middle, new Vector2(0, 70), new Vector2(520, 340)) };
            // Same centre as the picture and made after it, so the lock draws on top.
            ui.lockObj = Picture(page.SceneObject, "Lock", Middle, new Vector2(0, 70), new Vector2(140, 140), "icons/lock").SceneObject;
            // The art draws a vehicle once for all its looks: a look's stars tell it from the one before.
            var stars = KitArt.Place(RectLayout.Create("Stars", page.SceneObject), Middle, new Vector2(0, -140), new Vector2(4 * 56, 50));
            // Page i gets i + 1 stars, centred by taking off i / 2: the third page's lie at -56, 0
            // and 56, the fourth's at -84, -28, 28 and 84.
            for (var s = 0; s <= i; s++) Picture(stars.SceneObject, "Star " + s, Middle, new Vector2((s - i / 2f) * 56, 0), new Vector2(50, 50), "icons/star");
            var note = KitArt.Place(KitArt.Panel(page.SceneObject, "Unlock Note", KitStyle.Cream), Bottom, new Vector2(0, 50), new Vector2(600, 90));
            // The text has to stay a direct child of the note panel. Fill hides the note by
            // switching the label's parent, so another object in between would leave the empty
            // panel showing.
            ui.unlockText = Line(note.SceneObject, "Text", KitStyle.SmallSize, KitStyle.Ink, Middle, Vector2.Zero, new Vector2(580, 80));
            // Tab, page and lsItem entry are made in the same pass because Fill uses one index for
            // the tab and its page.
            item.tabContent = page.SceneObject.AddComponent<UITabContent>();
            pages.lsItem.Add(ui);
        }
        // The chosen look's tab is the selected tab sliding under the numbers, as on the garage's own tabs.
        var cursor = RectLayout.Create("Cursor", labels.SceneObject);
        // The same size as a tab, so it covers the chosen one. It lies over the tabs, so it must
        // not take the pointer, or the tab beneath could not be pressed.
        cursor.SizeDelta = new Vector2(110, 80);
        KitArt.Surface(cursor.SceneObject, "ui/tab-selected", KitStyle.Cream, 1.2f).PointerTarget = false;
        // A loop of its own, since the numbers have to be made after the cursor to be drawn over
        // it. It repeats the tabs' formula, so a change of spacing has to be made in both.
        for (var i = 0; i < Looks; i++)
            Line(labels.SceneObject, "Number " + i, KitStyle.SmallSize, KitStyle.Ink, Middle, new Vector2((i - 1.5f) * 140, 4), new Vector2(100, 60)).Text = (i + 1).ToString();
        var tabs = p.AddComponent<UITab>();
        (tabs.labelContainer, tabs.contentContainer, tabs.cursor) = (labels.SceneObject, contents.SceneObject, cursor);
        pages.carUITabs = tabs;
        // The paging buttons move within the pages the vehicle fills. Their objects also go to
        // CarAndTruckDetail, which hides the one that has nowhere left to go.
        var next = Button(p, "Next", KitStyle.Ocean, Right, new Vector2(-50, -40), new Vector2(90, 120), ">");
        next.OnClick.AddListener(pages.MoveNextSnake);
        var previous = Button(p, "Back", KitStyle.Ocean, Left, new Vector2(50, -40), new Vector2(90, 120), "<");
        previous.OnClick.AddListener(pages.MovePreSnake);
        (pages.nextBtn, pages.preBtn) = (next.SceneObject, previous.SceneObject);
        return pages;
    }
}

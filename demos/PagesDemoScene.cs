using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// Swipeable tabbed pages: a list of 10,000 cars, quests of different heights and a sideways row of trucks, each a
/// recycled list; a swipe across a list changes the page, a swipe along it scrolls it.
/// </summary>
public static class PagesDemoScene
{
    public const string Name = "pages";
    public const int Cars = 10_000;
    public const int Quests = 500;
    public const int Trucks = 200;

    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly string[] TabTerms = { "TXT_TAB_CARS", "TXT_TAB_QUESTS", "TXT_TAB_TRUCKS" };
    private const float PageWidth = 980;
    private const float PageHeight = 1480;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var screen = KitArt.Screen(KitStyle.Sky);

        var banner = KitArt.Place(KitArt.Panel(screen, "Title", KitStyle.Coral, KitStyle.RibbonPicture, KitStyle.RibbonScale), Top, new Vector2(0, -105), new Vector2(640, 140));
        KitArt.Text(banner.SceneObject, "Text", "TXT_PAGES_TITLE", KitStyle.TitleSize, KitStyle.Paper, bold: true).GetComponent<Label>()!.Rect.Stretch(0, 34, 0, 10);

        var pagesNode = KitArt.Place(RectLayout.Create("Pages", screen), Top, new Vector2(0, -200 - (PageHeight + 130) / 2), new Vector2(PageWidth, PageHeight + 130));
        pagesNode.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var pages = pagesNode.SceneObject.AddComponent<UIPages>();
        var labels = KitArt.Place(RectLayout.Create("Labels", pagesNode.SceneObject), Top, new Vector2(0, -60), new Vector2(PageWidth, 120));
        var contents = KitArt.Place(RectLayout.Create("Contents", pagesNode.SceneObject), new Vector2(0.5f, 0), new Vector2(0, PageHeight / 2), new Vector2(PageWidth, PageHeight));
        contents.SceneObject.AddComponent<RectMask>();
        (pages.labelContainer, pages.contentContainer) = (labels.SceneObject, contents.SceneObject);

        var tabWidth = PageWidth / TabTerms.Length;
        for (var i = 0; i < TabTerms.Length; i++)
        {
            var tab = KitArt.Place(RectLayout.Create(TabTerms[i], labels.SceneObject), new Vector2(0.5f), new Vector2((i - 1) * tabWidth, 0), new Vector2(tabWidth - 12, 120));
            var look = KitArt.Surface(tab.SceneObject, "ui/tab", KitStyle.SkyDeep, 1.6f);
            var button = tab.SceneObject.AddComponent<KitButton>();
            (button.TargetGraphic, button.Category) = (look, KitButton.GeneralCategory);
            var item = tab.SceneObject.AddComponent<UITabItem>();
            item.button = button;
            var page = RectLayout.Create(TabTerms[i].Replace("TXT_TAB_", ""), contents.SceneObject);
            page.SizeDelta = new Vector2(PageWidth, PageHeight);
            KitArt.Surface(page.SceneObject, KitStyle.PanelPicture, KitStyle.Cream).PointerTarget = true;
            item.tabContent = page.SceneObject.AddComponent<UITabContent>();
        }
        // The highlight slides over the tabs and under their captions.
        var cursor = RectLayout.Create("Cursor", labels.SceneObject);
        cursor.SizeDelta = new Vector2(tabWidth - 12, 120);
        KitArt.Surface(cursor.SceneObject, "ui/tab-selected", KitStyle.Cream, 1.6f).PointerTarget = false;
        pages.cursor = cursor;
        for (var i = 0; i < TabTerms.Length; i++)
        {
            var caption = KitArt.Place(RectLayout.Create("Caption " + i, labels.SceneObject), new Vector2(0.5f), new Vector2((i - 1) * tabWidth, 0), new Vector2(tabWidth - 12, 120));
            KitArt.Text(caption.SceneObject, "Text", TabTerms[i], KitStyle.BodySize, KitStyle.Ink, bold: true).GetComponent<Label>()!.Rect.Stretch(10, 0, 10, 10);
        }

        CarList(contents.SceneObject.GetChild(0));
        QuestList(contents.SceneObject.GetChild(1));
        TruckRow(contents.SceneObject.GetChild(2));

        var hint = KitArt.Place(RectLayout.Create("Hint", screen), new Vector2(0.5f, 0), new Vector2(0, 85), new Vector2(940, 80));
        KitArt.Text(hint.SceneObject, "Text", "TXT_SWIPE_HINT", KitStyle.SmallSize, KitStyle.Ink);
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
    }

    /// <summary>A masked scroll view inside a page, its content anchored for the list's axis.</summary>
    private static ScrollRectExt Viewport(SceneObject page, ListAxis axis, float inset)
    {
        var rect = RectLayout.Create("List", page);
        rect.Stretch(inset, inset, inset, inset);
        rect.SceneObject.AddComponent<Image>().Color = Color.Clear;
        rect.SceneObject.AddComponent<RectMask>();
        var scroll = rect.SceneObject.AddComponent<ScrollRectExt>();
        (scroll.Horizontal, scroll.Vertical) = (axis == ListAxis.Horizontal, axis == ListAxis.Vertical);
        var content = RectLayout.Create("Content", rect.SceneObject);
        RecycledList.AnchorContent(content, axis);
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A row template: a white panel with a picture on the left, a title and a line under it.</summary>
    private static SceneObject RowTemplate(string name)
    {
        var row = SceneObject.CreateTemplate(name);
        var rect = row.UseTransform<RectLayout>();
        var card = KitArt.Panel(row, "Card", KitStyle.Paper);
        card.Stretch(0, 6, 0, 6);
        var icon = KitArt.Place(RectLayout.Create("Icon", card.SceneObject), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(120, 120));
        var parts = row.AddComponent<RowParts>();
        parts.icon = icon.SceneObject.AddComponent<Image>();
        (parts.icon.PreserveAspect, parts.icon.PointerTarget) = (true, false);
        parts.title = Line(card.SceneObject, "Title", KitStyle.BodySize, KitStyle.Ink, 0.62f);
        parts.detail = Line(card.SceneObject, "Detail", KitStyle.SmallSize * 0.85f, KitStyle.Night, 0.28f);
        _ = rect;
        return row;
    }

    private static Label Line(SceneObject card, string name, float size, Color color, float height)
    {
        var rect = RectLayout.Create(name, card);
        rect.Set(new Vector2(0, height), new Vector2(1, height), new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(-210, 60));
        var label = rect.SceneObject.AddComponent<Label>();
        (label.FontSize, label.Color, label.Alignment, label.PointerTarget, label.Wrap, label.RichText) = (size, color, Alignment.MiddleLeft, false, false, false);
        return label;
    }

    private static void CarList(SceneObject page)
    {
        var scroll = Viewport(page, ListAxis.Vertical, 30);
        var list = scroll.AddComponent<CarPageList>();
        (list.Parameters.template, list.Parameters.itemSize, list.scrollView) = (RowTemplate("Car"), 170, scroll);
        list.count = Cars;
    }

    private static void QuestList(SceneObject page)
    {
        var scroll = Viewport(page, ListAxis.Vertical, 30);
        var scroller = scroll.AddComponent<RecycledScroller>();
        (scroller.scrollView, scroller.spacing) = (scroll, 4);
        scroll.AddComponent<QuestSource>().template = RowTemplate("Quest");
    }

    private static void TruckRow(SceneObject page)
    {
        var scroll = Viewport(page, ListAxis.Horizontal, 30);
        var scroller = scroll.AddComponent<RecycledScroller>();
        (scroller.scrollView, scroller.axis, scroller.spacing) = (scroll, ListAxis.Horizontal, 20);
        var card = SceneObject.CreateTemplate("Truck");
        card.UseTransform<RectLayout>();
        var panel = KitArt.Panel(card, "Card", KitStyle.Paper);
        panel.Stretch(0, 330, 0, 330);
        var picture = KitArt.Place(RectLayout.Create("Icon", panel.SceneObject), Top, new Vector2(0, -220), new Vector2(300, 300));
        var image = picture.SceneObject.AddComponent<Image>();
        (image.PreserveAspect, image.PointerTarget) = (true, false);
        var name = KitArt.Place(RectLayout.Create("Title", panel.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(360, 70));
        var label = name.SceneObject.AddComponent<Label>();
        (label.FontSize, label.Color, label.Alignment, label.PointerTarget) = (KitStyle.HeadingSize * 0.8f, KitStyle.Ink, Alignment.MiddleCenter, false);
        scroll.AddComponent<TruckSource>().template = card;
    }
}

/// <summary>The car page: one row per car, shown through the typed recycled list.</summary>
public sealed class CarPageList : RecycledListBase<RecycledListParams, RowParts>
{
    public int count;
    private static readonly string[] Pictures8 = Enumerable.Range(1, 8).Select(i => "cars/car-" + i).ToArray();

    protected override void Start() => ResetToCount(count);

    protected override void UpdateHolder(RowParts holder, int index) =>
        holder.Show(Pictures8[index % 8], $"Car {index + 1:N0}", $"Level {index % 50 + 1}  ·  damage {ShortNumber.Format(12.5 * (index + 1) * (index + 1), 3, 2)}");
}

/// <summary>Quests of one, two or three lines: rows of different heights.</summary>
public sealed class QuestSource : Component, IRecycledScrollerSource
{
    public SceneObject? template;

    protected override void Start() => GetComponent<RecycledScroller>()!.Source = this;

    public int Count => PagesDemoScene.Quests;
    public float SizeOf(int index) => 150 + index % 3 * 40;
    public SceneObject TemplateOf(int index) => template!;

    public void Fill(int index, SceneObject cell) =>
        cell.GetComponent<RowParts>()!.Show(index % 3 == 0 ? "icons/quest" : index % 3 == 1 ? "icons/star" : "icons/daily", $"Quest {index + 1}", $"Destroy {(index + 1) * 10} shapes");
}

/// <summary>The trucks, side by side.</summary>
public sealed class TruckSource : Component, IRecycledScrollerSource
{
    public SceneObject? template;

    protected override void Start() => GetComponent<RecycledScroller>()!.Source = this;

    public int Count => PagesDemoScene.Trucks;
    public float SizeOf(int index) => 420;
    public SceneObject TemplateOf(int index) => template!;

    public void Fill(int index, SceneObject cell)
    {
        var card = cell.GetChild(0);
        card.Find("Icon")!.GetComponent<Image>()!.Picture = Pictures.Load("trucks/truck-" + (index % 4 + 1), 300, 300);
        card.Find("Title")!.GetComponent<Label>()!.Text = $"Truck {index + 1}";
    }
}

/// <summary>The parts of a list row: its picture, its title and the line under it.</summary>
public sealed class RowParts : Component
{
    public Image? icon;
    public Label? title;
    public Label? detail;

    public void Show(string picture, string titleText, string detailText)
    {
        if (icon is not null) icon.Picture = Pictures.Load(picture, 120, 120);
        if (title is not null) title.Text = titleText;
        if (detail is not null) detail.Text = detailText;
    }
}

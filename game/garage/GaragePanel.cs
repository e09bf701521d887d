using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>The garage's panel: a tab bar over pages of cars, trucks and stats, wired into the game core.</summary>
public static class GaragePanel
{
    private const float PanelHeight = 900;
    /// <summary>The tap and the three percentage stats.</summary>
    private const int StatRows = 4;
    private static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), Middle = new(0.5f);

    /// <summary>
    /// The garage panel along the bottom of the screen: tabs over pages of cars, trucks and stats (in that order; any
    /// further tab gets an empty page), wired into the core so a truck purchase or a profile load refreshes it.
    /// <paramref name="lift"/> raises it off the bottom edge, in canvas units. With <paramref name="swipe"/> the bar is
    /// a <see cref="UIPages"/>: a sideways drag slides to the next page.
    /// </summary>
    public static UITab Build(SceneObject screen, GameManager core, IReadOnlyList<string> tabs, float height = PanelHeight, float lift = 0, bool swipe = false)
    {
        var panel = KitArt.Place(KitArt.Panel(screen, "Garage", KitStyle.Cream, KitStyle.PopupFramePicture, KitStyle.PopupFrameScale), Bottom, new Vector2(0, lift + height / 2 - 20), new Vector2(1060, height));
        var (carList, stats, bar) = Pages(panel.SceneObject, tabs, height, swipe);
        var items = screen.AddComponent<ItemController>();
        (items.carList, items.m_itemPanel) = (carList, panel.SceneObject);
        (core.m_itemController, core.m_statController) = (items, stats);
        return bar;
    }

    private static (CarRecycledList Cars, GameplayStatControl Stats, UITab Bar) Pages(SceneObject panel, IReadOnlyList<string> names, float height, bool swipe)
    {
        const float Width = 1000, TabHeight = 110;
        var PageHeight = height - TabHeight - 70;
        var pagesNode = KitArt.Place(RectLayout.Create("Pages", panel), Top, new Vector2(0, -20 - (PageHeight + TabHeight) / 2), new Vector2(Width, PageHeight + TabHeight));
        var labels = KitArt.Place(RectLayout.Create("Labels", pagesNode.SceneObject), Top, new Vector2(0, -TabHeight / 2), new Vector2(Width, TabHeight));
        var contents = KitArt.Place(RectLayout.Create("Contents", pagesNode.SceneObject), Bottom, new Vector2(0, PageHeight / 2), new Vector2(Width, PageHeight));
        contents.SceneObject.AddComponent<RectMask>();
        // Catches a drag that starts between a page's rows.
        if (swipe) contents.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var tabWidth = Width / names.Count;
        var middle = (names.Count - 1) / 2f;
        var pageObjects = new SceneObject[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            var tab = KitArt.Place(RectLayout.Create(names[i], labels.SceneObject), Middle, new Vector2((i - middle) * tabWidth, 0), new Vector2(tabWidth - 12, TabHeight));
            var look = KitArt.Surface(tab.SceneObject, "ui/tab", KitStyle.SkyDeep, 1.6f);
            var button = tab.SceneObject.AddComponent<KitButton>();
            (button.TargetGraphic, button.Category) = (look, KitButton.GeneralCategory);
            var item = tab.SceneObject.AddComponent<UITabItem>();
            item.button = button;
            var page = RectLayout.Create(names[i], contents.SceneObject);
            page.Stretch();
            item.tabContent = page.SceneObject.AddComponent<UITabContent>();
            pageObjects[i] = page.SceneObject;
        }
        // The highlight slides over the tabs, under their captions.
        var cursor = RectLayout.Create("Cursor", labels.SceneObject);
        cursor.SizeDelta = new Vector2(tabWidth - 12, TabHeight);
        KitArt.Surface(cursor.SceneObject, "ui/tab-selected", KitStyle.Cream, 1.6f).PointerTarget = false;
        for (var i = 0; i < names.Count; i++)
            GarageArt.Line(labels.SceneObject, "Caption " + i, KitStyle.BodySize, KitStyle.Ink, Middle, new Vector2((i - middle) * tabWidth, 6), new Vector2(tabWidth - 30, 80)).Text = names[i];
        var tabs = swipe ? pagesNode.SceneObject.AddComponent<UIPages>() : pagesNode.SceneObject.AddComponent<UITab>();
        (tabs.labelContainer, tabs.contentContainer, tabs.cursor) = (labels.SceneObject, contents.SceneObject, cursor);

        var carScroll = Viewport(pageObjects[0]);
        var cars = carScroll.AddComponent<CarRecycledList>();
        (cars.Parameters.template, cars.Parameters.itemSize, cars.scrollView) = (GarageArt.CarRow(), GarageArt.RowSize.Y, carScroll);
        var truckScroll = Viewport(pageObjects[1]);
        var trucks = truckScroll.AddComponent<DragonRecycledList>();
        (trucks.Parameters.template, trucks.Parameters.itemSize, trucks.scrollView) = (GarageArt.TruckRow(), GarageArt.RowSize.Y, truckScroll);
        // The stats scroll like the vehicles: a short panel shows only the first rows.
        var statScroll = Viewport(pageObjects[2]);
        var statRows = statScroll.Content!;
        statRows.SizeDelta = new Vector2(0, GarageArt.StatRowsHeight(StatRows));
        var stats = pageObjects[2].AddComponent<GameplayStatControl>();
        for (var i = 0; i < StatRows; i++) stats.items.Add(GarageArt.StatRow(statRows.SceneObject, i));
        return (cars, stats, tabs);
    }

    private static ScrollRectExt Viewport(SceneObject page)
    {
        var rect = RectLayout.Create("List", page);
        rect.Stretch(10, 10, 10, 10);
        return KitArt.ListViewport(rect);
    }

}

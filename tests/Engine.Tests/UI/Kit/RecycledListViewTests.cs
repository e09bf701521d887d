/*
 * Checks two wrappers around the recycled list: a typed base class whose rows are holder
 * components, and a scroller fed by a source object. NumberRows and NumberSource are the smallest
 * implementations of each, both writing the index into ItemTag. View builds the 400 by 600 scroll
 * view, and the wrapper is then added to the same object.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI.Kit;

public sealed class NumberRows : RecycledListBase<RecycledListParams, ItemTag>
{
    public int Created;
    protected override void OnHolderCreated(ItemTag holder) => Created++;
    protected override void UpdateHolder(ItemTag holder, int index) => holder.Item = index;
    /// <summary>
    /// The larger first item shifts each later offset by 200, so a list that ignored ItemSize would
    /// fail the range and offset checks.
    /// </summary>
    protected override float ItemSize(int index) => index == 0 ? 300 : 100;
}

public sealed class NumberSource : IRecycledScrollerSource
{
    public SceneObject Template = null!;
    public int Count { get; set; } = 100;
    public float SizeOf(int index) => 100;
    public SceneObject TemplateOf(int index) => Template;
    public void Fill(int index, SceneObject cell) => cell.GetComponent<ItemTag>()!.Item = index;
}

public sealed class RecycledListViewTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly SceneObject _template = SceneObject.CreateTemplate("Row");

    public RecycledListViewTests()
    {
        _template.UseTransform<RectLayout>();
        _template.AddComponent<ItemTag>();
    }

    public void Dispose() => _t.Dispose();

    private ScrollView View()
    {
        var view = Box("view", Canvas().SceneObject, new Vector2(400, 600));
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = RectLayout.Create("content", view.SceneObject);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void TheTypedListShowsItsVisibleHoldersInOrderAndPreparesEachRowOnce()
    {
        var rows = View().AddComponent<NumberRows>();
        rows.Parameters.template = _template;
        rows.ResetToCount(50);
        // Item 0 takes 300 and items 1 to 3 fill the view to 600; item 4 is the spare row past the
        // edge.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, rows.VisibleHolders.Select(h => h.Item));

        rows.ScrollTo(30);
        rows.ScrollTo(5);
        rows.ResetToCount(50);
        // Each row in the content was prepared once, although the scrolls and the second reset
        // bound rows again and again.
        Assert.Equal(rows.List.Scroll!.Content!.SceneObject.ChildCount, rows.Created);
        // Item 5 starts at 700, so the view runs to 1300 and shows 5 to 10, with 4 and 11 as
        // spares: eight holders.
        Assert.Equal(Enumerable.Range(4, 8), rows.VisibleHolders.Select(h => h.Item));
        Assert.Equal(300 + 4 * 100, rows.List.OffsetOf(5));
    }

    [Fact]
    public void TheScrollerReloadsKeepingItsScrollFactorAndReportsCellsComingAndGoing()
    {
        var scroller = View().AddComponent<RecycledScroller>();
        var seen = new List<string>();
        scroller.CellVisibilityChanged += (i, _, visible) => seen.Add((visible ? "+" : "-") + i);
        var source = new NumberSource { Template = _template };
        scroller.Source = source;
        // Assigning the source loads it at once: six cells fill the view and one more lies beyond
        // it.
        Assert.Equal(new[] { "+0", "+1", "+2", "+3", "+4", "+5", "+6" }, seen);

        seen.Clear();
        scroller.ScrollFactor = 0.5f;
        // Half of the scrollable length: (100 * 100 - 600) * 0.5 = 4700.
        Assert.Equal(4700, scroller.List.Position, 1);
        Assert.Contains("-0", seen);
        Assert.Contains("+47", seen);

        source.Count = 200;
        scroller.ReloadData();
        // Doubling the count moves the position to 9700, as the reload keeps the factor and not
        // the position.
        Assert.Equal(0.5f, scroller.ScrollFactor, 3);
        Assert.Equal(200 * 100, scroller.List.ContentSize);
        scroller.ReloadData(0);
        Assert.Equal(0, scroller.List.Position);
    }
}

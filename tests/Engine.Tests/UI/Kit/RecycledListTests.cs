/*
 * Checks that a recycled list keeps a small set of rows and rebinds them as the position moves,
 * for both axes, mixed sizes and two templates. Build makes the scroll view and the list and
 * stores them in fields, so each test calls it before touching either. Bind writes the item index
 * into the row's ItemTag, and AssertRowsRight compares that tag, the row's place and the alive
 * range with what the list reports. Setting Position updates the rows at once, which is why many
 * checks follow it without a step.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI.Kit;

/// <summary>Remembers which item its row shows.</summary>
public sealed class ItemTag : Component
{
    /// <summary>
    /// Starts at -1, which is no valid index, so a row that was never bound cannot pass for item 0.
    /// </summary>
    public int Item = -1;
}

public sealed class RecycledListTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private ScrollView _scroll = null!;
    private RecycledList _list = null!;
    private readonly SceneObject _even = SceneObject.CreateTemplate("Even");
    private readonly SceneObject _odd = SceneObject.CreateTemplate("Odd");

    public RecycledListTests()
    {
        _even.UseTransform<RectLayout>();
        _even.AddComponent<ItemTag>();
        _odd.UseTransform<RectLayout>();
        _odd.AddComponent<ItemTag>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A 400x600 viewport over a list of <paramref name="count"/> items, 100 long unless told.</summary>
    private void Build(int count, ListAxis axis = ListAxis.Vertical, Func<int, float>? size = null, bool twoTemplates = false)
    {
        var canvas = Canvas();
        var view = Box("view", canvas.SceneObject, new Vector2(400, 600));
        view.AddComponent<RectMask>();
        _scroll = view.AddComponent<ScrollView>();
        (_scroll.Horizontal, _scroll.Vertical, _scroll.Inertia) = (axis == ListAxis.Horizontal, axis == ListAxis.Vertical, false);
        var content = RectLayout.Create("content", view.SceneObject);
        // Content has to be anchored for the same axis as the list, as row places are measured
        // from its start edge.
        RecycledList.AnchorContent(content, axis);
        _scroll.Content = content;
        _list = view.AddComponent<RecycledList>();
        _list.Axis = axis;
        _list.SizeOf = size;
        _list.Template = _even;
        // TemplateOf chooses by index when it is set; otherwise each row is made from Template.
        if (twoTemplates) _list.TemplateOf = i => i % 2 == 0 ? _even : _odd;
        _list.Bind = (i, row) => row.GetComponent<ItemTag>()!.Item = i;
        _list.Scroll = _scroll;
        // SetCount comes after the axis, sizes, templates and Bind are in place, because it is
        // what fills the list with rows.
        _list.SetCount(count);
        _t.Step();
    }

    /// <summary>Every alive row shows its own item at that item's place.</summary>
    private void AssertRowsRight()
    {
        Assert.True(_list.AliveCount > 0);
        for (var k = 0; k < _list.AliveCount; k++)
        {
            var row = _list.AliveRow(k);
            var index = _list.AliveIndex(k);
            Assert.Equal(_list.FirstAlive + k, index);
            Assert.Equal(index, row.GetComponent<ItemTag>()!.Item);
            Assert.True(row.ActiveSelf);
            var at = ((RectLayout)row.Transform).AnchoredPosition;
            // Y grows upward in the layout, so a vertical item at offset 200 sits at Y -200, while
            // a horizontal one sits at X +200.
            Assert.Equal(_list.Axis == ListAxis.Vertical ? -_list.OffsetOf(index) : _list.OffsetOf(index), _list.Axis == ListAxis.Vertical ? at.Y : at.X, 2);
        }
        // Nothing alive beyond the view plus one row on each side.
        var start = _list.Position;
        // If the second alive row starts at or before the view's start, at most one row lies
        // wholly ahead of it. At position 360 with rows of 100, item 3 starts at 300, so item 2 is
        // the spare one. Item 0 is exempt, as nothing comes before it.
        Assert.True(_list.OffsetOf(_list.FirstAlive + 1) <= start + 0.01f || _list.FirstAlive == 0, $"first {_list.FirstAlive} at {start}");
        // The same rule at the far end: the last row but one must start inside the view, unless
        // the list's final item is alive.
        Assert.True(_list.OffsetOf(_list.LastAlive - 1) < start + _list.ViewSize || _list.LastAlive == _list.Count - 1);
    }

    [Theory]
    [InlineData(ListAxis.Vertical)]
    [InlineData(ListAxis.Horizontal)]
    public void AThousandItemsKeepOnlyTheViewPlusTwoRowsAndStayRightScrollingBothWays(ListAxis axis)
    {
        Build(1000, axis, size: axis == ListAxis.Horizontal ? _ => 80 : null);
        var rowSize = axis == ListAxis.Horizontal ? 80f : 100f;
        var view = _list.ViewSize;
        // The rows that fit, one more for a view that cuts a row at both edges, and one spare on
        // each side. Vertically that is 6 + 1 + 2 = 9; horizontally 400 / 80 = 5, giving 8.
        var most = (int)Math.Ceiling(view / rowSize) + 1 + 2;
        var made = new HashSet<SceneObject>();
        // The positions mix near steps, long jumps both ways, a fraction and a value far past the
        // end, which the list cuts to MaxPosition.
        foreach (var position in new[] { 0f, 250, 90_000, 40_000.5f, 1e9f, 30, 31, 5_000 })
        {
            _list.Position = position;
            _t.Step();
            AssertRowsRight();
            Assert.InRange(_list.AliveCount, 1, most);
            for (var k = 0; k < _list.AliveCount; k++) made.Add(_list.AliveRow(k));
        }
        _list.Position = 1e9f;
        Assert.Equal(_list.MaxPosition, _list.Position, 1);
        Assert.Equal(999, _list.LastAlive);
        Assert.InRange(made.Count, 1, most + 1);
        // Parked rows stay children of the content, so the child count equals the number of
        // distinct rows seen. A higher count would mean rows made and never shown.
        Assert.Equal(made.Count, _scroll.Content!.SceneObject.ChildCount);
    }

    [Fact]
    public void AScriptedDragScrollsTheListAndItsRowsFollow()
    {
        Build(1000);
        var pointer = new FakePointer(_t);
        pointer.Drag(new Vector2(270, 400), new Vector2(270, 600));
        // The drag follows the finger from where it passed the drag threshold: 180 pixels are 360 canvas units.
        Assert.Equal(360, _list.Position, 1);
        AssertRowsRight();
        // At 360 the view cuts through item 3, and item 2 is kept as the spare row before it.
        Assert.Equal(2, _list.FirstAlive);
    }

    [Fact]
    public void RowsAreRecycledPerTemplate()
    {
        Build(1000, twoTemplates: true);
        foreach (var position in new[] { 0f, 330, 7_000, 150, 99_000 })
        {
            _list.Position = position;
            for (var k = 0; k < _list.AliveCount; k++)
            {
                var row = _list.AliveRow(k);
                Assert.StartsWith(_list.AliveIndex(k) % 2 == 0 ? "Even" : "Odd", row.Name);
            }
        }
        var rows = _scroll.Content!.SceneObject.Children;
        // At most nine rows are alive and the templates alternate, so one kind needs five at most,
        // as for items 2 to 10 at position 330. The upper bound of 6 allows one extra, and steady
        // growth would break it.
        Assert.InRange(rows.Count(r => r.Name.StartsWith("Even")), 4, 6);
        Assert.InRange(rows.Count(r => r.Name.StartsWith("Odd")), 4, 6);
    }

    [Fact]
    public void ItemsOfDifferentSizesStackAndARelayoutMovesRowsThatChangedSize()
    {
        // The sizes repeat 50, 100, 150, so the first offsets are 0, 50, 150, 300 and 350.
        var sizes = Enumerable.Range(0, 200).Select(i => 50f + i % 3 * 50).ToArray();
        Build(200, size: i => sizes[i]);
        _list.Spacing = 0;
        Assert.Equal(new[] { 0f, 50, 150, 300, 350 }, Enumerable.Range(0, 5).Select(_list.OffsetOf));
        Assert.Equal(sizes.Sum(), _list.ContentSize);
        Assert.Equal(sizes.Sum(), _scroll.Content!.SizeDelta.Y);
        AssertRowsRight();

        sizes[0] = 400;
        // The list reads sizes through the delegate but keeps the offsets it worked out, so a
        // changed size takes effect through Relayout.
        _list.Relayout();
        Assert.Equal(400, _list.OffsetOf(1));
        Assert.Equal(400, ((RectLayout)_list.RowAt(0)!.Transform).SizeDelta.Y);
        Assert.Equal(-400, ((RectLayout)_list.RowAt(1)!.Transform).AnchoredPosition.Y);
        AssertRowsRight();
    }

    [Fact]
    public void ScrollToLandsOnTheItemWithItsInsetAtOnceOrSmoothly()
    {
        Build(1000);
        _list.ScrollTo(500, inset: 100);
        // The inset leaves 100 units between the view's start and the item, so the position is
        // 50000 - 100 = 49900.
        Assert.Equal(500 * 100 - 100, _list.Position);
        Assert.NotNull(_list.RowAt(500));
        AssertRowsRight();

        _list.ScrollTo(20, inset: 0, seconds: 0.3f);
        _t.Step();
        // One step into a scroll of 0.3 seconds the list must still be on its way; a jump would
        // already be at 2000.
        Assert.NotEqual(2000, _list.Position);
        _t.StepSeconds(0.4);
        Assert.Equal(2000, _list.Position, 1);
        AssertRowsRight();

        // Item 999 starts at 99900, but the position cannot exceed 100000 - 600 = 99400, so it
        // shows at the bottom of the view.
        _list.ScrollTo(999, inset: 0);
        Assert.Equal(_list.MaxPosition, _list.Position);
    }

    [Fact]
    public void ACountChangeRebindsKeepsThePositionInBoundsAndRaisesItsHooks()
    {
        Build(1000);
        var rebuilt = 0;
        var moves = new List<float>();
        _list.Rebuilt += () => rebuilt++;
        _list.PositionChanged += moves.Add;
        _list.Position = 5000;
        _list.SetCount(10);
        Assert.Equal(1, rebuilt);
        // Ten items are 1000 long in a view of 600, so the old position of 5000 is cut to 400 and
        // that move is announced too.
        Assert.Equal(new[] { 5000f, 400 }, moves);
        AssertRowsRight();
        _list.SetCount(0);
        Assert.Equal(0, _list.AliveCount);
        // An empty list keeps its rows as inactive children instead of destroying them.
        Assert.All(_scroll.Content!.SceneObject.Children, r => Assert.False(r.ActiveSelf));
    }

    [Fact]
    public void AScrollListenerFindsTheRowsOfTheNewPositionInPlace()
    {
        Build(1000);
        var seen = new List<int>();
        // The listener reads the row's own tag and not the list's index, so a row that had not
        // been rebound before the event would give itself away.
        _list.PositionChanged += _ => seen.Add(_list.AliveRow(_list.AliveCount - 1).GetComponent<ItemTag>()!.Item);
        _list.Position = 5000;
        // 5000 to 5600 shows items 50 to 55; one more beyond the edge.
        Assert.Equal([56], seen);
    }
}

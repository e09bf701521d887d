/*
 * Checks how the two list binders, a component placed in the scene and a plain object held by a
 * screen, fill a container with one row per element. Build lays out a container with an optional
 * hidden template and some rows, RunInFrame makes the binding calls inside a single frame, and
 * Render turns the children left alive into one string to compare. TextRow supplies the text that
 * Render reads, so its value shows whether a row was bound, left as it was or copied from the
 * template. The TestGame holds the scene objects and collects the errors that the tests count.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.lists;

/// <summary>A row that shows its element as its text and records the order of its calls.</summary>
public sealed class TextRow : BaseUIData<string>
{
    /// <summary>
    /// Stays "old" until SetData runs, so a row that was never bound is recognisable in the
    /// rendered result.
    /// </summary>
    public string Text = "old";
    public Action<string>? Record;

    public override void SetData(string data)
    {
        Text = data;
        Record?.Invoke("SetData " + data);
    }
}

/// <summary>
/// Closes the generic container over concrete types so that AddComponent can create it.
/// </summary>
public sealed class TextRows : UIBaseListContainer<string, TextRow> { }

/// <summary>Runs the given work inside the next frame, as a screen callback would.</summary>
public sealed class InFrame : Component
{
    public Action? Work;

    protected override void Update()
    {
        var work = Work;
        // Cleared before the call, so the work runs once even if it throws or if further frames
        // follow.
        Work = null;
        work?.Invoke();
    }
}

public sealed class ListBinderTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Names the elements by letter: 3 gives a, b, c, and 0 gives an empty list.
    /// </summary>
    private static List<string> Elements(int count) => Enumerable.Range(0, count).Select(i => ((char)('a' + i)).ToString()).ToList();

    private void RunInFrame(Action work)
    {
        var runner = _t.Object("Runner").AddComponent<InFrame>();
        runner.Work = work;
        // One step runs the runner's Update and with it the work; the runner is destroyed only
        // after that.
        _t.Step();
        SceneObject.Destroy(runner.SceneObject);
    }

    private (SceneObject container, TextRow? template) Build(bool placed, int rows, bool hidden)
    {
        var container = _t.Object("Container");
        TextRow? template = null;
        if (placed)
        {
            // The scene's template sits hidden under the container, as editors place it.
            var node = _t.Object("Template", container);
            node.SetActive(false);
            template = node.AddComponent<TextRow>();
            // Differs from "old", so a copy that received no data still shows that it came from
            // the template.
            template.Text = "tpl";
        }
        for (var i = 0; i < rows; i++)
        {
            var row = _t.Object("Row", container);
            row.AddComponent<TextRow>();
            row.SetActive(!hidden);
        }
        return (container, template);
    }

    /// <summary>The container's children in order: each row's text, "+" for rows the binder made, in brackets when hidden.</summary>
    private static string Render(SceneObject container) => string.Join(" ", container.Children.Where(c => c.IsAlive).Select(c =>
    {
        // Copies are told apart by the "(Clone)" ending of their name. Each child needs a TextRow,
        // or this throws.
        var text = c.GetComponent<TextRow>()!.Text + (c.Name.EndsWith("(Clone)") ? "+" : "");
        return c.ActiveSelf ? text : "[" + text + "]";
    }));

    /// <summary>
    /// Each number in counts is one SetList call, all in the same frame. For plain, 5 rows, "0 2"
    /// with destroy, the empty list leaves only the first row, hidden as template; the second call
    /// puts a on it and makes a copy for b, giving "a b+". With "3 5" and no destroy, the two rows
    /// hidden by the first call are shown again, so nothing is copied.
    /// </summary>
    [Theory]
    // placed: the scene binder with its own template; plain: the binder held by a screen, whose first row is the template.
    [InlineData("placed", 2, false, "5", false, false, "[tpl] a b c+ d+ e+")]
    [InlineData("plain", 2, false, "5", false, false, "a b c+ d+ e+")]
    [InlineData("placed", 5, false, "3", false, false, "[tpl] a b c [old] [old]")]
    [InlineData("plain", 5, false, "3", false, false, "a b c [old] [old]")]
    [InlineData("placed", 5, false, "3 5", false, false, "[tpl] a b c d e")]
    [InlineData("plain", 5, false, "3 5", false, false, "a b c d e")]
    [InlineData("plain", 1, true, "3", false, false, "a b+ c+")]
    [InlineData("placed", 5, false, "0", true, false, "[tpl]")]
    [InlineData("plain", 5, false, "0", true, false, "[old]")]
    [InlineData("plain", 5, false, "0 2", true, false, "a b+")]
    [InlineData("placed", 5, false, "1 0 2", true, false, "[tpl] a+ b+")]
    // A row appended from a hidden template is shown like the others.
    [InlineData("placed", 2, false, "3", false, true, "[tpl] a+ b+ c+")]
    [InlineData("plain", 2, false, "3", false, true, "a+ b+ c+")]
    [InlineData("plain", 3, false, "1", true, true, "a+")]
    public void BindingsInOneFrameLeaveTheRowsInOrder(string form, int rows, bool hidden, string counts, bool destroy, bool replace, string expected)
    {
        var (container, template) = Build(form == "placed", rows, hidden);
        TextRows? placed = null;
        UIListContainer<string, TextRow>? plain = null;
        if (form == "placed")
        {
            placed = _t.Object("Binder").AddComponent<TextRows>();
            (placed.container, placed.template, placed.destroyRedundant, placed.replaceTemplate) = (container, template, destroy, replace);
        }
        else plain = new UIListContainer<string, TextRow> { destroyRedundant = destroy, replaceTemplate = replace };

        RunInFrame(() =>
        {
            foreach (var count in counts.Split(' ').Select(int.Parse))
            {
                // The placed binder uses its own container field, while the plain one is handed
                // the container on each call.
                if (placed is not null) placed.SetList(Elements(count), null);
                else plain!.SetList(container, Elements(count), onUpdated: null);
            }
        });

        Assert.Equal(expected, Render(container));
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void EachRowShowsItsElementBeforeTheCallbackAndTheListIsTheCallersOwn()
    {
        var (container, _) = Build(placed: false, rows: 1, hidden: false);
        var calls = new List<string>();
        container.GetChild(0).GetComponent<TextRow>()!.Record = calls.Add;
        var binder = new UIListContainer<string, TextRow>("QuestScreen");
        var list = Elements(2);

        binder.SetList(container, list, row => calls.Add("updated " + row.Text));

        // The copy made for b shares the first row's recorder.
        Assert.Equal(new[] { "SetData a", "updated a", "SetData b", "updated b" }, calls);
        Assert.Same(list, binder.List);
        Assert.Same(container, binder.listContainer);

        // Without a container the rows are emptied and an error names the binder's owner, but the
        // list from the earlier call stays.
        binder.SetList(null, Elements(1), onUpdated: null);
        Assert.Empty(binder.UIList);
        Assert.Same(list, binder.List);
        Assert.Contains(_t.Log.Errors, e => e.Contains("QuestScreen") && e.Contains("no container"));
    }

    [Fact]
    public void RowsAreFoundOnTheContainerItselfAndNestedInsideOtherRows()
    {
        var container = _t.Object("Container");
        container.AddComponent<TextRow>();
        var inner = _t.Object("Inner", _t.Object("Group", container));
        inner.AddComponent<TextRow>();
        var binder = new UIListContainer<string, TextRow>();

        // Two elements meet two existing rows, one on the container and one two levels down, so no
        // template copy is needed. Group has no row of its own and is passed over.
        binder.SetList(container, Elements(2), onUpdated: null);

        Assert.Equal(new[] { container, inner }, binder.UIList.Select(r => r.SceneObject));
        Assert.Equal(new[] { "a", "b" }, binder.UIList.Select(r => r.Text));
    }

    [Fact]
    public void AScreenBinderWithoutRowsOrAPlacedOneWithoutATemplateLogsAndShowsWhatItCan()
    {
        var empty = _t.Object("Empty");
        new UIListContainer<string, TextRow>("ShopScreen").SetList(empty, Elements(2), onUpdated: null);
        Assert.Equal(0, empty.ChildCount);
        Assert.Contains(_t.Log.Errors, e => e.Contains("ShopScreen") && e.Contains("no row template"));

        var placed = _t.Object("Binder").AddComponent<TextRows>();
        placed.container = _t.Object("Container");
        placed.SetList(Elements(1), null);
        Assert.Equal(0, placed.container.ChildCount);
        // One error from each binder: the screen's without rows and the placed one without a
        // template.
        Assert.Equal(2, _t.Log.Errors.Count());
    }

    [Fact]
    public void TheCallbackFormHandsOverIndicesAndLeavesTheRowsAndTheListAlone()
    {
        var (container, template) = Build(placed: true, rows: 1, hidden: false);
        var binder = _t.Object("Binder").AddComponent<TextRows>();
        (binder.container, binder.template) = (container, template);
        var seen = new List<string>();

        binder.SetList(container, Elements(3), (element, row, i) => seen.Add($"{i}:{element}:{row.Text}"));

        // SetData is not called in this form, so the existing row still reads "old" and the two
        // copies read "tpl". The binder's own List also stays empty.
        Assert.Equal(new[] { "0:a:old", "1:b:tpl", "2:c:tpl" }, seen);
        Assert.Empty(binder.List);
        Assert.Equal("[tpl] old tpl+ tpl+", Render(container));
    }
}

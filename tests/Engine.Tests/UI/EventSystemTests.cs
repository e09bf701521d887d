/*
 * Drives the UI event system through scripted pointer input and checks which object is hit, which
 * handlers hear of it and in what order. FakePointer feeds the game's input and steps a frame for
 * each action, so handlers have run by the time a call returns. Raycast is asked directly where
 * only the hit matters. Recorder logs events on the objects it is attached to, while the button
 * and toggle tests count clicks or collect values through listeners.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Handles the press, click and drag events alike, so a press that reaches its object goes no
    /// higher. Entries read "name:event", which keeps them apart when two recorders share one log.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();
        public List<PointerEventData> Drags = new();
        private void Add(string e) => Log.Add(Name + ":" + e);
        public void OnPointerDown(PointerEventData d) => Add("down");
        public void OnPointerUp(PointerEventData d) => Add("up");
        public void OnPointerClick(PointerEventData d) => Add("click");
        public void OnInitializePotentialDrag(PointerEventData d) => Add("potential");
        /// <summary>
        /// Begin and drag go into the same list, so Drags[0] is the start of the drag and the last
        /// entry is its latest move.
        /// </summary>
        public void OnBeginDrag(PointerEventData d) { Add("begin"); Drags.Add(Snapshot(d)); }
        public void OnDrag(PointerEventData d) { Add("drag"); Drags.Add(Snapshot(d)); }
        public void OnEndDrag(PointerEventData d) => Add("end");
        /// <summary>
        /// Copies the fields the tests compare, so a recorded entry stays as it was even if the
        /// event object is changed for later events.
        /// </summary>
        private static PointerEventData Snapshot(PointerEventData d) => new() { Position = d.Position, PressPosition = d.PressPosition, Delta = d.Delta };
    }

    // Screen 540x960, canvas scale 0.5: a canvas box of 400x400 at the centre covers screen (170..370, 380..580).
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void ThePointerHitsTheTopmostTargetAndAPopupCanvasBlocksTheBoard()
    {
        using var t = TestGame.Create();
        var pointer = new FakePointer(t);
        var board = Canvas("board", CanvasOrder.Views);
        var boardButton = Box("boardButton", board.SceneObject, new Vector2(1080, 1920)).AddComponent<Button>();
        var boardClicks = 0;
        boardButton.OnClick.AddListener(() => boardClicks++);
        var popups = Canvas("popups", CanvasOrder.Popups);
        var panel = Box("panel", popups.SceneObject, new Vector2(400, 400));
        var under = Box("under", panel.SceneObject, new Vector2(100, 100));
        // Same size and place as its sibling, so only sibling order can decide which of the two is
        // hit.
        var over = Box("over", panel.SceneObject, new Vector2(100, 100));
        var es = EventSystem.Current!;

        Assert.Same(over.SceneObject, es.Raycast(Centre));         // later sibling draws on top
        // 60 pixels to the side is past the small boxes, which reach 25 pixels from the centre,
        // but still within the panel's 100.
        Assert.Same(panel.SceneObject, es.Raycast(Centre + new Vector2(60, 0)));
        Assert.Same(boardButton.SceneObject, es.Raycast(new Vector2(20, 20)));

        pointer.Click(Centre);
        // The panel and its boxes have no click handler, yet the click must not fall through to
        // the button on the lower canvas.
        Assert.Equal(0, boardClicks);                                // the popup took it
        pointer.Click(new Vector2(20, 20));
        Assert.Equal(1, boardClicks);
        // IsPointerOverUI takes no position, so the pointer has to be moved there and a frame run
        // before asking.
        pointer.Hover(Centre);
        Assert.True(EventSystem.IsPointerOverUI());

        // An object that is no pointer target is skipped, not treated as a hole: the ray goes on
        // to the sibling beneath it.
        over.PointerTarget = false;
        Assert.Same(under.SceneObject, es.Raycast(Centre));
        panel.AddComponent<CanvasGroup>().BlocksPointer = false;    // the whole popup lets the pointer through
        Assert.Same(boardButton.SceneObject, es.Raycast(Centre));
        popups.SortOrder = CanvasOrder.World;
        // The popup's group still lets the pointer through, so with the board inactive nothing is
        // left to hit and the ray returns null.
        board.SceneObject.SetActive(false);
        Assert.Null(es.Raycast(Centre));
        pointer.Hover(Centre);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void AMaskHidesItsChildrenFromThePointerOutsideItsRectangle()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var viewport = Box("viewport", canvas.SceneObject, new Vector2(200, 200));
        // With the viewport itself out of the way, a ray that misses the row returns null instead
        // of landing on the mask's own box.
        viewport.PointerTarget = false;
        viewport.AddComponent<RectMask>();
        var inside = Box("row", viewport.SceneObject, new Vector2(200, 600));
        var es = EventSystem.Current!;
        Assert.Same(inside.SceneObject, es.Raycast(Centre));
        // The mask covers y 430 to 530 and the row 330 to 630. At y 560 the ray is inside the row
        // but outside the mask.
        Assert.Null(es.Raycast(Centre + new Vector2(0, 80)));       // row reaches there, the mask does not
    }

    [Fact]
    public void ClickOrDragIsDecidedByTheThresholdAndEventsGoToTheNearestHandlerAbove()
    {
        using var t = TestGame.Create();
        var pointer = new FakePointer(t);
        var canvas = Canvas();
        var list = Box("list", canvas.SceneObject, new Vector2(400, 400));
        var listRecorder = list.AddComponent<Recorder>();
        var row = Box("row", list.SceneObject, new Vector2(400, 100));
        var rowRecorder = row.AddComponent<Recorder>();
        // Both recorders write to one log, so an event that climbed past the row would show up as
        // a "list:" entry, in its place in the order.
        rowRecorder.Log = listRecorder.Log;
        var label = Box("label", row.SceneObject, new Vector2(100, 50)); // no handlers of its own
        Assert.Same(label.SceneObject, EventSystem.Current!.Raycast(Centre));

        pointer.Press(Centre);
        // A press that moves 4 pixels still counts as a click, and no drag event is sent.
        pointer.MoveTo(Centre + new Vector2(0, 4));                      // under 10 pixels
        pointer.Release();
        Assert.Equal(new[] { "row:down", "row:potential", "row:up", "row:click" }, listRecorder.Log);

        listRecorder.Log.Clear();
        pointer.Press(Centre);
        // 6 pixels log nothing. At 12 the drag begins and its first drag event follows in the same
        // frame; the move to 20 adds the second. The release then sends up and end but no click.
        pointer.MoveTo(Centre + new Vector2(0, 6));
        pointer.MoveTo(Centre + new Vector2(0, 12));                     // past the threshold: the drag begins
        pointer.MoveTo(Centre + new Vector2(0, 20));
        pointer.Release();
        Assert.Equal(new[] { "row:down", "row:potential", "row:begin", "row:drag", "row:drag", "row:up", "row:end" }, listRecorder.Log);
        var begin = rowRecorder.Drags[0];
        Assert.Equal(Centre, begin.PressPosition);
        Assert.Equal(Centre + new Vector2(0, 12), begin.Position);
        // Delta is the move since the previous frame, 20 - 12 = 8, not the distance from the
        // press.
        Assert.Equal(new Vector2(0, 8), rowRecorder.Drags[^1].Delta);
    }

    [Fact]
    public void ADragHandlerAboveAButtonTakesThePressOverAndTheButtonDoesNotClick()
    {
        using var t = TestGame.Create();
        var pointer = new FakePointer(t);
        var canvas = Canvas();
        var list = Box("list", canvas.SceneObject, new Vector2(400, 400));
        var recorder = list.AddComponent<Recorder>();
        var button = Box("button", list.SceneObject, new Vector2(200, 100)).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        pointer.Click(Centre);
        Assert.Equal(1, clicks);
        // The button takes down, up and click itself. It does not handle the potential drag, so
        // that event climbs to the list.
        Assert.Equal(new[] { "list:potential" }, recorder.Log);     // the list only heard of a potential drag

        recorder.Log.Clear();
        // The ten steps are 6 pixels each, so the second one, at 12, passes the threshold. The
        // pointer ends 60 pixels up, outside the button, which reaches only 25 from its centre.
        pointer.Drag(Centre, Centre + new Vector2(0, 60));
        Assert.Equal(1, clicks);
        // Index 0 is the potential drag sent on the press, so the begin comes second.
        Assert.Equal("list:begin", recorder.Log[1]);
        Assert.Equal("list:end", recorder.Log[^1]);
        Assert.Equal(SelectableState.Normal, button.State);       // let go, and the pointer left it
    }

    [Fact]
    public void ButtonsAndTogglesIgnoreClicksWhileNotInteractable()
    {
        using var t = TestGame.Create();
        var pointer = new FakePointer(t);
        var canvas = Canvas();
        var group = Element("group", canvas.SceneObject, new Vector2(400, 400)).SceneObject.AddComponent<CanvasGroup>();
        var image = Box("toggle", group.SceneObject, new Vector2(200, 200));
        var toggle = image.AddComponent<Toggle>();
        var check = Box("check", image.SceneObject, new Vector2(50, 50));
        toggle.CheckGraphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        pointer.Click(Centre);
        Assert.True(toggle.On);
        Assert.True(check.Enabled);
        // Switched off on the parent group, not on the toggle, so the toggle has to look at the
        // groups above it.
        group.Interactable = false;
        pointer.Click(Centre);
        t.StepSeconds(0.2); // the tint blends to the disabled colour
        Assert.True(toggle.On);
        Assert.Equal(SelectableState.Disabled, toggle.State);
        Assert.Equal(ColorTransition.Default.Disabled, image.TransitionTint);
        group.Interactable = true;
        pointer.Click(Centre);
        Assert.False(toggle.On);
        Assert.False(check.Enabled);
        // Two entries for three clicks: the one made while the group was off raised no event.
        Assert.Equal(new[] { true, false }, values);
    }
}

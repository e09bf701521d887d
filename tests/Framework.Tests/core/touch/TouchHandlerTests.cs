using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.touch;

public class TouchHandlerTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>A main camera at rest (world units are pixels) and a 20 by 20 target on its own layer at the centre.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestGame T = TestGame.Create();
        public readonly TouchHandler Handler;
        public readonly List<string> Events = new();

        public Fixture(Action<TouchHandler>? setup = null)
        {
            var cam = T.Object("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            var target = T.Object("target");
            target.Layer = 8;
            target.Transform.Position = Centre;
            target.AddComponent<BoxCollider>().Size = new Vector2(20, 20);
            Handler = target.AddComponent<TouchHandler>();
            Handler.onTouchBegan.AddListener(d => Events.Add($"began {d.position.X},{d.position.Y}"));
            Handler.onTouchMoved.AddListener(d => Events.Add($"moved {d.deltaTranslation.X},{d.deltaTranslation.Y}"));
            Handler.onTouchEnded.AddListener(_ => Events.Add("ended"));
            Handler.onClick.AddListener(_ => Events.Add("click"));
            Handler.clickEvent.AddListener(() => Events.Add("click event"));
            setup?.Invoke(Handler);
            T.Step();
        }

        public InputState Input => T.Game.Input;

        public void Tap(Vector2 at)
        {
            Input.PressPointer(at);
            T.Step();
            Input.ReleasePointer(at);
            T.Step();
        }

        public string Log() { var s = string.Join(" | ", Events); Events.Clear(); return s; }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(false, 0, "began 270,480 | ended | click | click event")]
    [InlineData(false, 30, "")]
    [InlineData(true, 30, "began 270,480")]   // accepted anywhere; the end still needs a hit on the target
    public void ATapOnTheTargetClicksAndATapBesideItIsIgnoredUnlessTouchIsFree(bool freeTouch, float offset, string expected)
    {
        using var f = new Fixture(h => h.freeTouch = freeTouch);
        f.Tap(Centre + new Vector2(offset, 0));
        Assert.Equal(expected, f.Log());
    }

    [Fact]
    public void ATouchThatMovesRaisesNoClickAndTheNextStillTapDoes()
    {
        using var f = new Fixture(h => h.sensitive = 2);
        f.Input.PressPointer(Centre);
        f.T.Step();
        f.Input.MovePointer(Centre + new Vector2(4, 3));
        f.T.Step();
        f.Input.ReleasePointer(Centre + new Vector2(4, 3));
        f.T.Step();
        Assert.Equal("began 270,480 | moved 8,6 | ended", f.Log());
        Assert.True(f.Handler.Drag);
        Assert.False(f.Handler.isTouched);

        f.Tap(Centre);
        Assert.Equal("began 270,480 | ended | click | click event", f.Log());
    }

    [Fact]
    public void AMoveToTheSamePointIsDroppedAndLeavesDragOff()
    {
        using var f = new Fixture(h => h.Enabled = false);
        f.Handler.HandleTouchDown(Centre);
        f.Handler.HandleTouchMoved(Centre);
        Assert.False(f.Handler.Drag);
        f.Handler.HandleTouchEnded(Centre);
        Assert.Equal("began 270,480 | ended | click | click event", f.Log());
    }

    [Theory]
    [InlineData(true, 15, "moved 15,0")]     // off the target, still on the 40 by 40 plane
    [InlineData(true, 25, "")]               // off the plane too
    [InlineData(false, 15, "")]
    public void WithThePlaneADragCanLeaveTheTarget(bool usePlane, float dx, string expected)
    {
        using var f = new Fixture(h => h.usePlane = usePlane);
        f.Input.PressPointer(Centre);
        f.T.Step();
        f.Log();
        f.Input.MovePointer(Centre + new Vector2(dx, 0));
        f.T.Step();
        Assert.Equal(expected, f.Log());
        Assert.True(f.Handler.Drag);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "began 270,480 | ended | click | click event")]
    public void ATouchOverTheUIIsIgnoredUnlessTold(bool ignorePointerOverUI, string expected)
    {
        using var f = new Fixture(h => h.ignorePointerOverUI = ignorePointerOverUI);
        var canvas = f.T.Object("Canvas").AddComponent<Canvas>();
        var button = RectLayout.Create("Button", canvas.SceneObject);
        button.SizeDelta = new Vector2(200, 100);
        button.SceneObject.AddComponent<Image>();
        button.SceneObject.AddComponent<Button>();
        f.T.Step();
        f.Tap(Centre);
        Assert.Equal(expected, f.Log());
    }

    [Fact]
    public void TheMouseAndANamedCameraServeAsWell()
    {
        using var f = new Fixture(h =>
        {
            h.Enabled = false;           // only the mouse listens
            h.useMainCamera = false;
            h.camera = "Side";
        });
        var side = f.T.Object("Side");
        side.Transform.Position = new Vector2(-1000, 0);
        side.AddComponent<Camera>();

        f.Input.PressPointer(Centre + new Vector2(1000, 0));
        f.T.Step();
        f.Handler.ListenMouse();
        f.Input.ReleasePointer(Centre + new Vector2(1000, 0));
        f.T.Step();
        f.Handler.ListenMouse();
        Assert.Equal("began 270,480 | ended | click | click event", f.Log());
        Assert.Same(side.GetComponent<Camera>(), f.Handler.Camera);
    }
}

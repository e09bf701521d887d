/*
 * Checks that SafeArea moves a panel's anchors to match the usable part of the screen, and that
 * InvertSafeArea stretches a child back out over the margins. Tests override the screen's safe
 * area and step the game, and the panel picks the change up on that step. Anchors are fractions of
 * the 540x960 screen with y growing upwards, so a notch lowers AnchorMax.Y and a bottom bar raises
 * AnchorMin.Y. The onApplied event is used to count how often an area is applied.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.device;

public class SafeAreaTests
{
    // The screen is 540x960; a notch of 60 pixels at the top and a bar of 40 at the bottom.
    private static readonly Rect Notched = new(0, 40, 540, 860);
    private static readonly Rect TopNotch = new(0, 0, 540, 900);

    /// <summary>
    /// Builds a stretched panel under a canvas and steps once. The handler is added after
    /// AddComponent, so applying at wake is not counted. A lambda cannot capture an out parameter,
    /// which is why a local does the counting.
    /// </summary>
    private static SafeArea Panel(TestGame t, out int applied)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = RectLayout.Create("panel", canvas.SceneObject);
        panel.Stretch();
        var safe = panel.SceneObject.AddComponent<SafeArea>();
        var count = 0;
        safe.onApplied += () => count++;
        t.Step();
        applied = count;
        return safe;
    }

    /// <summary>
    /// Null removes the override, which gives the full screen again. A panel that already exists
    /// follows on the next step or ForceRefresh.
    /// </summary>
    private static void Notch(TestGame t, Rect? area) => t.Game.Screen.SafeAreaOverride = area;

    [Fact]
    public void ANotchIsAppliedWhenItAppearsAndUndoneWhenItGoes()
    {
        using var t = TestGame.Create();
        var safe = Panel(t, out var applied);
        // Carries on from the count of the first step, so the 1 expected below also requires that
        // step to have applied nothing.
        var count = applied;
        safe.onApplied += () => count++;
        Assert.Equal((Vector2.Zero, Vector2.One, false), (safe.Panel!.AnchorMin, safe.Panel.AnchorMax, safe.ApplyingSafeArea));
        Assert.Equal(new Rect(0, 0, 540, 960), safe.Panel.WorldRect);

        Notch(t, Notched);
        t.Step();
        Assert.Equal(new Vector2(0, 40 / 960f), safe.Panel.AnchorMin);
        // The top edge is y plus height, 40 + 860 = 900, out of 960.
        Assert.Equal(new Vector2(1, 900 / 960f), safe.Panel.AnchorMax);
        Assert.True(safe.ApplyingSafeArea);
        Assert.Equal(new Rect(0, 40, 540, 860), safe.Panel.WorldRect);
        // Three more steps with the same area must not apply it again.
        t.Step(3);
        Assert.Equal(1, count);

        Notch(t, null);
        t.Step();
        Assert.Equal((Vector2.Zero, Vector2.One, false), (safe.Panel.AnchorMin, safe.Panel.AnchorMax, safe.ApplyingSafeArea));
        Assert.Equal(2, count);
    }

    [Fact]
    public void AnUnchangedAreaAppliesOnlyAtWakeAndForceRefreshAppliesAgain()
    {
        using var t = TestGame.Create();
        Notch(t, TopNotch);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = RectLayout.Create("panel", canvas.SceneObject);
        var safe = panel.SceneObject.AddComponent<SafeArea>();
        Assert.Equal(new Vector2(1, 900 / 960f), panel.AnchorMax); // applied at wake
        var count = 0;
        safe.onApplied += () => count++;
        t.Step(5);
        Assert.Equal(0, count);
        // Applies although the area has not changed, which a normal step skips.
        safe.ForceRefresh();
        Assert.Equal(1, count);
    }

    [Fact]
    public void SwitchedOffEdgesAndAxesStayAtTheScreenEdge()
    {
        using var t = TestGame.Create();
        // This area leaves 30 free at the left and at the right (30 + 480 = 510 of 540), 40 at the
        // bottom and 60 at the top.
        Notch(t, new Rect(30, 40, 480, 860));
        var safe = Panel(t, out _);

        safe.ApplyTop = false; // re-applies at once
        // The right inset goes together with the top one: AnchorMax.X is 1, not 510 / 540.
        Assert.Equal(Vector2.One, safe.Panel!.AnchorMax);
        Assert.True(safe.ApplyingSafeArea);
        Assert.Equal(new Vector2(30 / 540f, 40 / 960f), safe.Panel.AnchorMin);

        safe.ApplyBottom = false; // the left inset goes with the bottom one
        Assert.Equal(Vector2.Zero, safe.Panel.AnchorMin);

        safe.ApplyTop = safe.ApplyBottom = true;
        // Unlike ApplyTop and ApplyBottom, this needs a ForceRefresh to take effect at once.
        safe.conformX = false;
        safe.ForceRefresh();
        Assert.Equal((new Vector2(0, 40 / 960f), new Vector2(1, 900 / 960f)), (safe.Panel.AnchorMin, safe.Panel.AnchorMax));
        // With both axes off, the notch is ignored and the full screen comes back.
        Assert.Equal(new Rect(0, 0, 540, 960), new SafeArea { conformX = false, conformY = false }.UpdateConform(Notched));
    }

    [Fact]
    public void ANaNAreaIsIgnoredAndAnObjectWithoutALayoutRectangleIsDestroyed()
    {
        using var t = TestGame.Create();
        var safe = Panel(t, out _);
        // A NaN coordinate must not reach the anchors, neither on a step nor on a forced refresh,
        // so they keep their full-screen values.
        Notch(t, new Rect(0, float.NaN, 540, 900));
        t.Step();
        safe.ForceRefresh();
        Assert.Equal(Vector2.One, safe.Panel!.AnchorMax);

        var plain = t.Object("plain");
        // The object is gone as soon as the component is added, with no step between, and the
        // error names the object.
        plain.AddComponent<SafeArea>();
        Assert.False(plain.IsAlive);
        Assert.Contains(t.Log.Errors, e => e.StartsWith("SafeArea: ") && e.Contains("'plain'"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMarginCoverReachesPastThePanelByTheInsets(bool useNormal)
    {
        using var t = TestGame.Create();
        Notch(t, Notched);
        var safe = Panel(t, out _);
        var cover = RectLayout.Create("cover", safe.SceneObject);
        cover.Stretch();
        cover.SceneObject.AddComponent<InvertSafeArea>().useNormal = useNormal;
        // The panel is inset by 40 below and 60 above, so the cover's offsets become -40 and +60
        // and its height 860 + 40 + 60 = 960.
        t.Step();
        // from the panel (y 40 to 900) out to the whole screen; the plain form then adds its height to its width
        Assert.Equal((-40f, 60f), (cover.OffsetMin.Y, cover.OffsetMax.Y));
        if (useNormal) Assert.Equal((new Vector2(0, -40), new Vector2(0, 60)), (cover.OffsetMin, cover.OffsetMax));
        // The plain form's width is 540 + 960 = 1500. The extra 960 is split evenly between the
        // sides, hence x = -480.
        Assert.Equal(useNormal ? new Rect(0, 0, 540, 960) : new Rect(-480, 0, 1500, 960), cover.WorldRect);

        Notch(t, null);
        t.Step();
        Assert.Equal((0f, 0f), (cover.OffsetMin.Y, cover.OffsetMax.Y));
    }

    [Fact]
    public void ADestroyedMarginCoverNoLongerFollowsItsPanel()
    {
        using var t = TestGame.Create();
        var safe = Panel(t, out _);
        var cover = RectLayout.Create("cover", safe.SceneObject);
        cover.Stretch();
        cover.SceneObject.AddComponent<InvertSafeArea>().useNormal = true;
        t.Step();
        // Destroyed while there is still no notch. If the cover went on following the panel, the
        // notch set next would change its top offset to 60.
        SceneObject.Destroy(cover.SceneObject);
        Assert.False(cover.SceneObject.IsAlive);

        Notch(t, Notched);
        t.Step();
        Assert.Equal(Vector2.Zero, cover.OffsetMax);
        Assert.Empty(t.Log.Errors);
    }
}

using tevro.engine;

namespace tevro.testkit;

/// <summary>Taps a scene's control with the scripted pointer, as a player would.</summary>
public static class SceneTaps
{
    /// <summary>Presses the middle of the object's rectangle, releases it a frame later and lets half a second pass.</summary>
    public static void Tap(this TestGame t, SceneObject target)
    {
        var rect = target.UseTransform<RectLayout>();
        var at = rect.LocalToScreen(rect.Rect.center);
        t.Game.Input.PressPointer(at);
        t.Step();
        t.Game.Input.ReleasePointer(at);
        t.StepSeconds(0.5);
    }
}

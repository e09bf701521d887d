using System.Numerics;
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

    /// <summary>Drags the pointer from one screen point to another over a few frames, as a finger scrolls a list.</summary>
    public static void Drag(this TestGame t, Vector2 from, Vector2 to, int steps = 12)
    {
        t.Game.Input.PressPointer(from);
        t.Step();
        for (var i = 1; i <= steps; i++)
        {
            t.Game.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            t.Step();
        }
        t.Game.Input.ReleasePointer(to);
        t.Step();
    }
}

using System.Numerics;
using tevro.testkit;

namespace tevro.tests.UI;

/// <summary>Scripts the pointer through the game's input, one frame per step.</summary>
internal sealed class FakePointer(TestGame game)
{
    public Vector2 Position { get; private set; }

    public void Hover(Vector2 p) { Position = p; game.Game.Input.MovePointer(p); game.Step(); }

    public void Press(Vector2 p) { Position = p; game.Game.Input.PressPointer(p); game.Step(); }

    public void MoveTo(Vector2 p) => Hover(p);

    public void Release() { game.Game.Input.ReleasePointer(Position); game.Step(); }

    public void Wheel(Vector2 p, float notches)
    {
        Position = p;
        game.Game.Input.MovePointer(p);
        game.Game.Input.ScrollPointer(new Vector2(0, notches));
        game.Step();
    }

    /// <summary>Press, move in even steps to the end point, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    /// <summary>A press and release inside one frame.</summary>
    public void Click(Vector2 p)
    {
        Position = p;
        game.Game.Input.PressPointer(p);
        game.Game.Input.ReleasePointer(p);
        game.Step();
    }
}

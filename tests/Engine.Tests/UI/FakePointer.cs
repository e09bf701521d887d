using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.UI;

/// <summary>Scripts the pointer frame by frame through the event system's source.</summary>
internal sealed class FakePointer
{
    private readonly TestGame _game;
    private PointerState _next = PointerState.None;
    private bool _down;

    public FakePointer(TestGame game)
    {
        _game = game;
        EventSystem.Current!.Source = () => _next;
    }

    private void Frame(Vector2 position, bool pressed, bool released, Vector2 scroll = default)
    {
        _next = new PointerState(position, _down, pressed, released, scroll);
        _game.Step();
        _next = _next with { PressedThisFrame = false, ReleasedThisFrame = false, Scroll = Vector2.Zero };
    }

    public Vector2 Position => _next.Position;

    public void Hover(Vector2 p) => Frame(p, false, false);

    public void Press(Vector2 p) { _down = true; Frame(p, true, false); }

    public void MoveTo(Vector2 p) => Frame(p, false, false);

    public void Release() { _down = false; Frame(_next.Position, false, true); }

    public void Wheel(Vector2 p, float notches) => Frame(p, false, false, new Vector2(0, notches));

    /// <summary>Press, move in even steps to the end point, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public void Click(Vector2 p) { Press(p); Release(); }
}

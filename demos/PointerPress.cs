using System.Numerics;
using tevro.engine;

/// <summary>
/// Presses the pointer on the middle of a button at <see cref="Frame"/> and releases it a frame later, as a player
/// would; <see cref="Find"/> names the button once the screen is laid out, and a button not found logs <see cref="Missing"/>.
/// </summary>
public sealed class PointerPress : Component
{
    public int Frame { get; set; } = 30;
    public Func<Game, KitButton?> Find { get; set; } = static _ => null;
    public string Missing { get; set; } = "PointerPress - no button to press";

    private int _frame;
    private Vector2 _at;

    protected override void Update()
    {
        _frame++;
        if (Game.Current is not { } game) return;
        if (_frame == Frame)
        {
            if (Find(game) is not { } button)
            {
                Log.Error(Missing);
                return;
            }
            var rect = button.Rect;
            _at = (rect.LocalToScreen(rect.Rect.position) + rect.LocalToScreen(rect.Rect.position + rect.Rect.size)) / 2;
            game.Input.PressPointer(_at);
        }
        else if (_frame == Frame + 1) game.Input.ReleasePointer(_at);
    }
}

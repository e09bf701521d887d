namespace tevro.engine;

/// <summary>
/// Turns what a desktop window reports each frame into the application events a phone gives:
/// a minimised window is a paused app (focus goes first, then pause; on restore, resume first,
/// then focus); focus lost or won on a visible window is a focus event alone. Only changes count,
/// so a game paused by other means is left alone.
/// </summary>
public sealed class WindowEvents
{
    private bool _focused = true;
    private bool _minimized;

    public void Update(Game game, bool focused, bool minimized)
    {
        var hadFocus = _focused && !_minimized;
        var hasFocus = focused && !minimized;
        if (minimized && !_minimized)
        {
            if (hadFocus) game.SetFocus(false);
            game.SetPaused(true);
        }
        else if (!minimized && _minimized)
        {
            game.SetPaused(false);
            if (hasFocus) game.SetFocus(true);
        }
        else if (hasFocus != hadFocus) game.SetFocus(hasFocus);
        _focused = focused;
        _minimized = minimized;
    }
}

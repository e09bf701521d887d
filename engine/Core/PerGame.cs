namespace tevro.engine;

/// <summary>One instance of a service for the running game, made on first use and made anew for the next game.</summary>
internal static class PerGame<T> where T : class
{
    private static (Game game, T value)? _current;

    public static T Get(Game game, Func<Game, T> make)
    {
        if (_current is { } c && c.game == game) return c.value;
        var value = make(game);
        _current = (game, value);
        return value;
    }
}

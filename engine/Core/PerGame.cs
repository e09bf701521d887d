namespace tevro.engine;

/// <summary>One instance of a service for the running game, made on first use; kept in the game's services, so the next game makes its own.</summary>
internal static class PerGame<T> where T : class
{
    public static T Get(Game game, Func<Game, T> make) => game.Services.GetOrAdd(make);
}

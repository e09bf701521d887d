using tevro.engine;

/// <summary>
/// The one component of a type in the running game, looked up in the scene the first time it is asked for and
/// kept per game, so a test's next game never sees the last one's.
/// </summary>
public static class SceneInstance<T> where T : Component
{
    private sealed class Slot
    {
        public T? Instance;
    }

    public static T? Get(bool includeInactive = false)
    {
        if (Game.Current is not { } game) return null;
        var slot = game.Services.GetOrAdd(static _ => new Slot());
        if (slot.Instance is { IsAlive: true } known) return known;
        return slot.Instance = game.FindFirst<T>(includeInactive);
    }
}

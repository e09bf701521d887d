using System.Numerics;
using tevro.engine;

/// <summary>Puts a game core beside a board built by <see cref="BoardBuilder"/>, with the rules the board plays by.</summary>
public static class CoreBuilder
{
    /// <summary>
    /// The board centred at the point and the game core that owns it; the core opens the player's session only when
    /// asked (the game scene), else it is a board on its own. The size is in the board's own units; a scale below 1
    /// draws the same board smaller.
    /// </summary>
    public static GameManager Build(Vector2 centre, Vector2 size, GameBoardRules rules, bool session = false, float scale = 1)
    {
        var board = BoardBuilder.Build(centre, size, scale);
        var core = new SceneObject("GameManager").AddComponent<GameManager>();
        core.Board = board;
        core.Config = rules;
        core.opensSession = session;
        return core;
    }
}

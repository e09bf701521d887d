using tevro;
using tevro.engine;

/// <summary>
/// The game core: one component of the game scene that owns the play state and drives the session. The
/// session start, the per-frame order, pause and focus are in its session part; the cycle of a level in its
/// level part; the board, its shapes and heads in its board part. Hooks: Start opens the session (a
/// configuration that fails its check opens none); Update runs the frame's work in a fixed order; pause,
/// focus loss and quit write the profile at once.
/// </summary>
public partial class GameManager : SingletonComponent<GameManager>, IObservable
{
    /// <summary>Seconds the player was away, waiting for the offline payout.</summary>
    public int m_offlineSecs;
    public bool m_initialized;

    /// <summary>The game core of the running scene without making one.</summary>
    public static GameManager? Live => Game.Current?.FindFirst<GameManager>();
}

using tevro.engine;

/// <summary>
/// What the economy needs of the level flow, in its smallest form until the flow is in the game: the
/// offline threshold, the two bars and the start of a level.
/// </summary>
public partial class GameManager
{
    /// <summary>Offline seconds below this bring no payout.</summary>
    public int minOfflineTime = 180;
    public SceneObject? m_userExpObj, m_bossTimeObj;

    /// <summary>Starts the current level; the level flow does this.</summary>
    public void SetLevel() { }
}

/// <summary>The garage panels the game core rebuilds at start, after a truck purchase and when the tutorial is skipped.</summary>
public partial class GameManager
{
    public ItemController? m_itemController;
    public GameplayStatControl? m_statController;
}

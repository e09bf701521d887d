/// <summary>The garage panels the game core rebuilds at start, after a truck purchase and when the tutorial is skipped.</summary>
public partial class GameManager
{
    public IGarageCars? m_itemController;
    public IGarageStats? m_statController;
}

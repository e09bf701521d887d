using tevro;
using tevro.engine;

/// <summary>Holds the garage's panels and rebuilds the car list when the game core asks (start, truck purchase, skipped tutorial).</summary>
public class ItemController : Component, IGarageCars
{
    public SceneObject? m_itemPanel, m_boosterPanel, m_itemHolder;
    public CarItem? m_sampleItemEntry;
    public CarRecycledList? carList;

    /// <summary>The id of the shop entry pressed last; the shop compares it when a purchase completes.</summary>
    public static int ShopID { get; set; }

    protected override void Start()
    {
        GaragePrices.SetActive(m_itemPanel, true);
        GaragePrices.SetActive(m_boosterPanel, true);
    }

    public void Load() => carList?.SetupList();
}

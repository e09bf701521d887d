using tevro;
using tevro.engine;
using tevro.platform;

/// <summary>The game's three packs.</summary>
public enum ShopType { NoAds = 0, Tapx5 = 1, Speedx5 = 2 }

/// <summary>
/// One of the game's shop entries. A paid pack is granted only once the store confirms the purchase; a free one
/// at once. The grant is announced on "PurchaseCompleted" and the entry of that pack applies it.
/// </summary>
public sealed class ShopItem : Component
{
    public const string PurchaseCompleted = "PurchaseCompleted";
    public const int PackCards = 5;
    private const int NoPack = -1;

    public ShopType shopID;
    public bool free;
    public SceneObject? buttonBuy;
    public SceneObject? boughtText;

    public static string ProductId(ShopType pack) => "pack_" + pack.ToString().ToLowerInvariant();

    protected override void Start()
    {
        if (shopID != ShopType.NoAds) return;
        var vip = UserProperty.Vip != 0;
        buttonBuy?.SetActive(!vip);
        boughtText?.SetActive(vip);
    }

    protected override void OnEnable() => GameBroker.Subscribe(PurchaseCompleted, OnPurchaseCompleted, false);

    protected override void OnDisable() => GameBroker.Unsubscribe(PurchaseCompleted, OnPurchaseCompleted);

    public void OnBuy_Click()
    {
        if (free)
        {
            Grant();
            return;
        }
        if (Game.Current?.Services.Find<IPurchaseService>() is not { } store)
        {
            ShopStatusPopup.Show(DesktopPurchaseService.NotAvailable);
            return;
        }
        store.Purchase(ProductId(shopID), result =>
        {
            if (result.Confirmed) Grant();
            else
            {
                Log.Info($"ShopItem - {shopID} not granted: {result.Message}");
                ShopStatusPopup.Show(result.Message);
            }
        });
    }

    private void Grant()
    {
        ItemController.ShopID = (int)shopID;
        GameBroker.Notify(PurchaseCompleted);
    }

    private void OnPurchaseCompleted(GameManager core)
    {
        if (ItemController.ShopID != (int)shopID) return;
        // Applied once: a later announcement of the scope grants nothing again.
        ItemController.ShopID = NoPack;
        switch (shopID)
        {
            case ShopType.NoAds:
                buttonBuy?.SetActive(false);
                boughtText?.SetActive(true);
                // The entitlement the ad rules read, kept in the saved player data.
                UserProperty.Vip = 1;
                UserData.Ins?.Save();
                tevro.ads.Ads.HideBanner();
                ShopStatusPopup.Show("Purchase Success!\nNow you are no longer bothered by ads.");
                break;
            case ShopType.Tapx5:
                core.BoosterStackCount[(int)BoosterType.Tapx10] += PackCards;
                core.SaveProfile(false);
                ShopStatusPopup.Show("Purchase Success!\nYou have received x5 Tap Boost Item.");
                break;
            case ShopType.Speedx5:
                core.BoosterStackCount[(int)BoosterType.Speedx2] += PackCards;
                core.SaveProfile(false);
                ShopStatusPopup.Show("Purchase Success!\nYou have received x5 Speed Boost Item.");
                break;
        }
    }
}

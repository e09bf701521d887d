using tevro;
using tevro.engine;

// SEAM: the least of the game core's economy that the garage calls, until the economy lands on main.
// Every member here goes once the real ones exist; the garage only uses these names.
public partial class GameManager
{
    /// <summary>Raised with a car id once a newly bought car is on the board.</summary>
    public event Action<int>? OnUpdateBuyBall;

    public bool CheckEnoughGold(BigNumber price) => m_playerGold >= price;

    public BigNumber GetCarFinalBaseDPS(int carId, int level) => Config.CarFinalBaseDps(carId, level);

    public BigNumber GetTruckFinalBaseDPS(int truckId, int level) => Config.TruckFinalBaseDps(truckId, level);

    public BigNumber GetDragonFinalBaseDPS(int dragonId) =>
        GameConfig.Ins?.FindDragonConfig(dragonId) is { } d ? BigNumber.ParseOrZero(d.baseDPS) * d.dameFactor : BigNumber.Zero;

    /// <summary>Buys or upgrades a car: an owned car levels at once, a new one once its unlock popup hides.</summary>
    public bool OnBuyCar(int carId, BigNumber price)
    {
        if (!CheckEnoughGold(price)) return false;
        while (m_ownCars.Count <= carId) m_ownCars.Add(0);
        if (m_ownCars[carId] > 0 || carId == 0)
        {
            UseGold(price);
            m_ownCars[carId]++;
            if (m_activeCars.TryGetValue(carId, out var head))
                head.SetInfo(GetCarFinalBaseDPS(carId, m_ownCars[carId]) * m_ownCars[carId], Config.ClickRewardFactor, carId);
            return true;
        }
        var popup = UnlockItemPopup.Show(carId);
        if (popup is null) return false;
        popup.onHide = () =>
        {
            UseGold(price);
            m_ownCars[carId] = 1;
            ThrowCar(carId);
            OnUpdateBuyBall?.Invoke(carId);
        };
        return carId != GameDefines.indexFree;
    }

    public void UpdateTruckIngame(int truckId) { }

    public void UpgradeTruck(int truckId)
    {
        if (!m_activeTrucks.TryGetValue(truckId, out var head)) return;
        var level = Config.TruckLevel(truckId);
        head.SetInfo(GetTruckFinalBaseDPS(truckId, level) * level, Config.ClickRewardFactor, truckId);
    }

    /// <summary>The run starts again at level 1 with the tap only; gold, trucks and stats stay.</summary>
    public void ResetLevelBuyTruck()
    {
        foreach (var pool in m_multiShapePools) pool?.ClearAll();
        m_activeShapes.Clear();
        m_activeCarPools?.ClearAll();
        m_activeTruckPools?.ClearAll();
        m_activeCars.Clear();
        m_activeTrucks.Clear();
        m_level = 1;
        m_offlineSecs = 0;
        for (var i = 0; i < m_ownCars.Count; i++) m_ownCars[i] = 0;
        if (m_ownCars.Count > 0) m_ownCars[0] = 1;
        m_bHasChanged = true;
        m_itemController?.Load();
        m_statController?.Setup();
        Log.Info("GameManager - run reset after a truck purchase");
    }
}

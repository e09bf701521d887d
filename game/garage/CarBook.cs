using tevro;
using tevro.engine;

/// <summary>The collection book: a grid of every car and truck, and a detail page of one with its looks.</summary>
public sealed class CarBookPopup : VehiclePopup<CarBookPopup>
{
    public SceneObject? bookObj, detailObj;
    public CarTruckInfo? carTruckInfo;

    public static CarBookPopup? Show() => ShowOnce(PopupTable.CarBook);

    public override void OnShow()
    {
        base.OnShow();
        GaragePrices.SetActive(bookObj, true);
        GaragePrices.SetActive(detailObj, false);
    }

    public void HideDetailPanel()
    {
        GaragePrices.SetActive(detailObj, false);
        GaragePrices.SetActive(bookObj, true);
    }

    public void ShowCarDetail(int carID, CarConfig config)
    {
        GaragePrices.SetActive(bookObj, false);
        GaragePrices.SetActive(detailObj, true);
        carTruckInfo?.ShowCarDetail(carID, config);
    }

    public void ShowTruckDetail(int truckID, TruckConfig config)
    {
        GaragePrices.SetActive(bookObj, false);
        GaragePrices.SetActive(detailObj, true);
        carTruckInfo?.ShowTruckDetail(truckID, config);
    }
}

/// <summary>Builds the book's grid once, at start: a cell per car but the tap, then a cell per truck.</summary>
public class CarAndTruckControl : Component
{
    public Transform? carTrans, truckTrans;
    public CarInfoDetail? carDetail;
    public TruckInfoDetail? truckDetail;

    protected override void Start() => BookGrid.Build(carTrans, truckTrans, carDetail, truckDetail);
}

/// <summary>The same grid under its older field names.</summary>
public class SnakeAndDragonControl : Component
{
    public Transform? _snakeTrans, _dragonTrans;
    public CarInfoDetail? _carDetail;
    public TruckInfoDetail? _truckDetail;

    protected override void Start() => BookGrid.Build(_snakeTrans, _dragonTrans, _carDetail, _truckDetail);
}

internal static class BookGrid
{
    public static void Build(Transform? carTrans, Transform? truckTrans, CarInfoDetail? carDetail, TruckInfoDetail? truckDetail)
    {
        if (GameConfig.Ins is not { } config) return;
        if (carDetail is not null && carTrans is not null)
            for (var i = 1; i < config.lsCarConfig.Count; i++)
            {
                var car = config.lsCarConfig[i];
                var cell = SceneObject.Instantiate(carDetail.SceneObject, carTrans.SceneObject).GetComponent<CarInfoDetail>()!;
                cell.Setup(car.carID, car);
            }
        if (truckDetail is not null && truckTrans is not null)
            foreach (var truck in config.lsTruckConfig)
            {
                var cell = SceneObject.Instantiate(truckDetail.SceneObject, truckTrans.SceneObject).GetComponent<TruckInfoDetail>()!;
                cell.Setup(truck.truckID, truck);
            }
    }
}

/// <summary>A cell of the book: the vehicle's first look in a frame that says whether it is owned.</summary>
public abstract class BookCell : Component
{
    public Image? frameImage, icon;
    public Picture? ownFrameSprite, noOwnFrameSprite;
    public SceneObject? grayscale;

    protected void Show(string? picture, bool owned)
    {
        GaragePrices.ShowPicture(icon, picture);
        if (frameImage is not null && (owned ? ownFrameSprite : noOwnFrameSprite) is { } frame) frameImage.Picture = frame;
        GaragePrices.SetActive(grayscale, !owned);
    }
}

/// <summary>A car's cell in the book.</summary>
public class CarInfoDetail : BookCell
{
    public int carID;
    public CarConfig? carEvoConfig;

    public void Setup(int id, CarConfig config)
    {
        carID = id;
        carEvoConfig = config;
        Show(config.carEvo.FirstOrDefault()?.icon, (Game.Current?.FindFirst<GameManager>()?.GetCarLevel(id) ?? 0) > 0);
    }

    public void ShowSnakeDetail_Click()
    {
        if (carEvoConfig is not null) CarBookPopup.Ins?.ShowCarDetail(carID, carEvoConfig);
    }
}

/// <summary>A truck's cell in the book.</summary>
public class TruckInfoDetail : BookCell
{
    public int truckID;
    public TruckConfig? truckConfig;

    public void Setup(int id, TruckConfig config)
    {
        truckID = id;
        truckConfig = config;
        Show(config.truckEvo.FirstOrDefault()?.icon, GaragePrices.TruckLevelSave(id) > 0);
    }

    public void ShowTruckDetail_Click()
    {
        if (truckConfig is not null) CarBookPopup.Ins?.ShowTruckDetail(truckID, truckConfig);
    }
}

/// <summary>The detail page's header: name, level and attack, over the pages of looks.</summary>
public class CarTruckInfo : Component
{
    public Label? nameText, levelText, dameText;
    public CarAndTruckDetail? carDetail;

    public void ShowCarDetail(int carID, CarConfig config)
    {
        var core = Game.Current?.FindFirst<GameManager>();
        var level = core?.GetCarLevel(carID) ?? 0;
        Header(config.name, level, core is null ? BigNumber.Zero : GaragePrices.CarAttack(core, carID, level));
        carDetail?.SetupCarDetail(config, level);
    }

    public void ShowTruckDetail(int truckID, TruckConfig config)
    {
        var core = Game.Current?.FindFirst<GameManager>();
        var level = GaragePrices.TruckLevelSave(truckID);
        Header(config.name, level, core is null ? BigNumber.Zero : GaragePrices.TruckAttack(core, truckID, level));
        carDetail?.SetUpTruckDetail(config);
    }

    private void Header(string name, int level, BigNumber attack)
    {
        GaragePrices.SetText(nameText, name);
        GaragePrices.SetText(levelText, "Level: " + level);
        GaragePrices.SetText(dameText, "ATK: " + attack.ToShortString());
    }
}

/// <summary>One page of looks: the unlock line, the picture and the lock over it.</summary>
public sealed class CarAndTruckUI
{
    public Label? unlockText;
    public Image? icon;
    public SceneObject? lockObj;
}

/// <summary>
/// The pages of a vehicle's looks, one tab each, paged with next and back. A vehicle with fewer looks than pages
/// shows only its own; paging stays within them.
/// </summary>
public class CarAndTruckDetail : Component
{
    public UITab? carUITabs;
    public SceneObject? nextBtn, preBtn;
    public List<CarAndTruckUI> lsItem = new();
    public int curCarIndex;
    private int _pages;

    /// <summary>How many pages the shown vehicle fills.</summary>
    public int PageCount => _pages;

    public void SetupCarDetail(CarConfig config, int curLevel) =>
        Fill(config.carEvo.ConvertAll(e => (e.levelUnlock, e.collectionIcon)), curLevel);

    public void SetUpTruckDetail(TruckConfig config) =>
        Fill(config.truckEvo.ConvertAll(e => (e.levelUnlock, e.collectionIcon)), GaragePrices.TruckLevelSave(config.truckID));

    private void Fill(List<(int Unlock, string Icon)> looks, int level)
    {
        _pages = Math.Min(lsItem.Count, looks.Count);
        for (var i = 0; carUITabs is not null && i < carUITabs.TabItems.Count; i++)
            GaragePrices.SetActive(carUITabs.TabItems[i].SceneObject, i < _pages);
        carUITabs?.FocusTab(0);
        curCarIndex = 0;
        GaragePrices.SetActive(nextBtn, _pages > 1);
        GaragePrices.SetActive(preBtn, false);
        for (var i = 0; i < _pages; i++)
        {
            var page = lsItem[i];
            var locked = IsLocked(level, looks[i].Unlock);
            if (page.unlockText is { } text)
            {
                GaragePrices.SetActive(text.SceneObject.Parent, locked && i > 0);
                text.Text = $"Unlocks at level {looks[i].Unlock}";
            }
            if (page.icon is { } icon)
            {
                GaragePrices.ShowPicture(icon, looks[i].Icon);
                icon.FadeTo(locked ? 0.5f : 1f, 0.01f);
            }
            GaragePrices.SetActive(page.lockObj, locked);
        }
    }

    /// <summary>A look is locked while the vehicle is not owned or below the look's unlock level.</summary>
    public static bool IsLocked(int level, int unlockLevel) => level <= 0 || level < unlockLevel;

    public void MoveNextSnake()
    {
        if (curCarIndex >= _pages - 1) return;
        curCarIndex++;
        if (curCarIndex >= _pages - 1) GaragePrices.SetActive(nextBtn, false);
        if (curCarIndex > 0) GaragePrices.SetActive(preBtn, true);
        carUITabs?.FocusTab(curCarIndex);
    }

    public void MovePreSnake()
    {
        if (curCarIndex <= 0) return;
        curCarIndex--;
        if (curCarIndex < _pages - 1) GaragePrices.SetActive(nextBtn, true);
        if (curCarIndex <= 0) GaragePrices.SetActive(preBtn, false);
        carUITabs?.FocusTab(curCarIndex);
    }
}

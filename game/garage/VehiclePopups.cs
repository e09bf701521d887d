using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>Board taps are off while one of the garage's popups is open.</summary>
public abstract class VehiclePopup<T> : GamePopup<T> where T : VehiclePopup<T>
{
    protected static GameManager? Core => Game.Current?.FindFirst<GameManager>();

    public override void OnShow()
    {
        base.OnShow();
        // Shown by name rather than through Show, it still counts as the open one.
        Ins ??= (T)this;
        if (Core is { } core) core.isTouchEnable = false;
    }

    public override void OnHide()
    {
        if (Core is { } core) core.isTouchEnable = true;
        base.OnHide();
    }

    /// <summary>Pops a label up to 1.2 and back, 0.5 s each way, as the next step of a sequence.</summary>
    protected static void Pulse(Sequence sequence, Label? label)
    {
        if (label is null) return;
        var t = label.SceneObject.Transform;
        sequence.Append(t.ScaleTo(1.2f, 0.5f)).Append(t.ScaleTo(1f, 0.5f));
    }

    protected static void Shrink(Label? label)
    {
        if (label is not null) label.SceneObject.Transform.LocalScale = Vector2.Zero;
    }
}

/// <summary>A newly bought car: its attack and what a second level adds; closing it completes the purchase.</summary>
public sealed class UnlockItemPopup : VehiclePopup<UnlockItemPopup>
{
    public Image? icon;
    public Label? atkText, deltaText, nameText;
    public SceneObject? closeButtonObj;
    public int carID;

    public static UnlockItemPopup? Show(int ballID) => ShowOnce(PopupTable.UnlockItem, ballID);

    public override void SetParams(object[] @params)
    {
        if (HasParams(@params, 1)) carID = (int)@params[0];
    }

    public override void OnShow()
    {
        Shrink(atkText);
        Shrink(deltaText);
        GaragePrices.SetActive(closeButtonObj, false);
        base.OnShow();
        CoreHandler.DoAction(GameActions.BuySnake(), 1);
        if (GameConfig.Ins?.FindCarConfig(carID) is { } car && car.carEvo.FirstOrDefault() is { } first)
        {
            GaragePrices.SetTitle(nameText, "Unlock " + car.name);
            var a = BigNumber.ParseOrZero(car.baseDPS) * first.damageFactor;
            GaragePrices.SetText(atkText, $"ATK : {a.ToShortString()}");
            GaragePrices.SetText(deltaText, $"Delta ATK : {(a * 2 - a).ToShortString()}");
            GaragePrices.ShowPicture(icon, first.collectionIcon);
        }
        var sequence = Tweens.Sequence();
        Pulse(sequence, atkText);
        Pulse(sequence, deltaText);
        sequence.SetTarget(this);
        sequence.OnComplete(() => GaragePrices.SetActive(closeButtonObj, true));
    }

    public void Close_Click()
    {
        if (TutorialManager.Live is { IsTutorialPlaying: true } tutorial && UserSaveData.Ins?.tutorialStep == 1) tutorial.CloseStep();
        TrackingManager.SendEvent("continue");
        Hide();
    }
}

/// <summary>An upgrade reached a new look: the attack and its gain per level before and after.</summary>
public sealed class EvolutionPopup : VehiclePopup<EvolutionPopup>
{
    public Image? curIcon, nextIcon;
    public Label? nameText, curAtkText, curDeltaAtkText, atkBonusText, atkDeltaBonusText, nextAtkText, nextDeltaAtkText, curLevelText, nextLevelText;
    public SceneObject? closeBtnObj;
    public int itemCurlevel, itemID;
    public bool isTruck;

    public static EvolutionPopup? Show(int level, int ballID, bool isTruck) => ShowOnce(PopupTable.Evolution, level, ballID, isTruck);

    public override void SetParams(object[] @params)
    {
        if (!HasParams(@params, 3)) return;
        itemCurlevel = (int)@params[0];
        itemID = (int)@params[1];
        isTruck = (bool)@params[2];
    }

    /// <summary>The attack at a level, F(l) × l.</summary>
    public BigNumber Attack(int level)
    {
        if (Core is not { } core || level <= 0) return BigNumber.Zero;
        return isTruck ? GaragePrices.TruckAttack(core, itemID, level) : GaragePrices.CarAttack(core, itemID, level);
    }

    public override void OnShow()
    {
        Shrink(nextAtkText);
        Shrink(atkBonusText);
        Shrink(nextDeltaAtkText);
        Shrink(atkDeltaBonusText);
        if (curDeltaAtkText is not null) curDeltaAtkText.Color = curDeltaAtkText.Color.WithAlpha(0);
        GaragePrices.SetActive(closeBtnObj, false);
        base.OnShow();

        var l = itemCurlevel;
        var cur = Attack(l);
        var next = Attack(l + 1);
        var curDelta = cur - Attack(l - 1);
        var nextDelta = Attack(l + 2) - next;
        var (name, curPicture, nextPicture) = Looks(l);
        GaragePrices.ShowPicture(curIcon, curPicture);
        GaragePrices.ShowPicture(nextIcon, nextPicture);
        GaragePrices.SetTitle(nameText, name);
        GaragePrices.SetText(curAtkText, "ATK: " + cur.ToShortString());
        GaragePrices.SetText(nextAtkText, "ATK: " + next.ToShortString());
        GaragePrices.SetText(atkBonusText, "+" + (next - cur).ToShortString());
        GaragePrices.SetText(curDeltaAtkText, "Delta ATK: " + curDelta.ToShortString());
        GaragePrices.SetText(nextDeltaAtkText, "Delta ATK: " + nextDelta.ToShortString());
        GaragePrices.SetText(atkDeltaBonusText, "+" + (nextDelta - curDelta).ToShortString());
        GaragePrices.SetText(curLevelText, "Level " + l);
        GaragePrices.SetText(nextLevelText, "Level " + (l + 1));

        var sequence = Tweens.Sequence();
        Pulse(sequence, atkBonusText);
        Pulse(sequence, nextAtkText);
        if (curDeltaAtkText is { } fade) sequence.AppendInterval(0.15f).Append(fade.FadeTo(1, 0.001f));
        sequence.AppendInterval(0.25f);
        Pulse(sequence, atkDeltaBonusText);
        Pulse(sequence, nextDeltaAtkText);
        sequence.SetTarget(this);
        sequence.OnComplete(() => GaragePrices.SetActive(closeBtnObj, true));
    }

    private (string Name, string? Current, string? Next) Looks(int level)
    {
        var config = GameConfig.Ins;
        if (isTruck && config?.FindTruckConfig(itemID) is { } truck)
            return (truck.name, truck.GetEvoConfig(level)?.collectionIcon, truck.GetEvoConfig(level + 1)?.collectionIcon);
        if (!isTruck && config?.FindCarConfig(itemID) is { } car)
            return (car.name, car.GetEvoConfig(level)?.collectionIcon, car.GetEvoConfig(level + 1)?.collectionIcon);
        return ("", null, null);
    }
}

/// <summary>
/// The warning before a truck purchase, which starts the run again at level 1. Confirming spends the price the
/// truck's row showed; with too little gold it does nothing.
/// Confirming acts once: the confirm button turns off at the first press and a second press does nothing.
/// </summary>
public sealed class BuyTruckWarningPopup : VehiclePopup<BuyTruckWarningPopup>
{
    public const float ThrowDelay = 0.2f;

    public Image? truckImg;
    public KitButton? confirmButton;
    /// <summary>Says why the truck cannot be bought when the gold does not cover it.</summary>
    public Label? shortText;
    public int truckID;
    public BigNumber price;
    private bool _confirmed;

    public bool Confirmed => _confirmed;

    public static BuyTruckWarningPopup? Show(int truckID, BigNumber price) => ShowOnce(PopupTable.BuyTruckWarning, truckID, price);

    public override void SetParams(object[] @params)
    {
        if (!HasParams(@params, 2)) return;
        truckID = (int)@params[0];
        price = (BigNumber)@params[1];
    }

    public override void OnShow()
    {
        base.OnShow();
        var first = GameConfig.Ins?.FindTruckConfig(truckID)?.truckEvo.FirstOrDefault();
        GaragePrices.ShowPicture(truckImg, first?.collectionIcon);
        _shownGold = null;
        ShowAffordable();
    }

    private BigNumber? _shownGold;

    protected override void Update()
    {
        if (!_confirmed) ShowAffordable();
    }

    // The purchase spends the price: without the gold the button is off and the popup says why.
    private void ShowAffordable()
    {
        var gold = Core?.m_playerGold ?? BigNumber.Zero;
        if (_shownGold == gold) return;
        _shownGold = gold;
        var affordable = gold >= price;
        if (confirmButton is not null) confirmButton.Interactable = affordable;
        if (shortText is null) return;
        shortText.SceneObject.SetActive(!affordable);
        if (!affordable) shortText.Text = $"Not enough gold: the truck costs {price.ToShortString()} and you have {gold.ToShortString()}.";
    }

    public void OnClose_Click()
    {
        if (_confirmed) return;
        Hide();
    }

    public void BuyTruck()
    {
        if (_confirmed || UserSaveData.Ins is not { } save) return;
        // The row shows a cost, so the purchase charges it; never more than the player has.
        if (Core is not { } buyer || !buyer.UseGold(price)) return;
        _confirmed = true;
        if (confirmButton is not null) confirmButton.Interactable = false;
        save.truckLevel[truckID] = 1;
        Core?.ResetLevelBuyTruck();
        Tweens.DelayedCall(ThrowDelay, () =>
        {
            save.Save();
            if (Core is { } core)
                for (var id = 0; id < save.truckLevel.Count; id++)
                    if (save.TruckLevelOf(id) > 0) core.ThrowTruck(id);
            GameBroker.Notify(GameBroker.kLevelUp);
            if (IsAlive) Hide();
        }, unscaled: true);
    }
}

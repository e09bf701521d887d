/// <summary>What the garage charges and shows: prices grow by a factor per level owned; attack is DPS × level.</summary>
public static class GaragePrices
{
    /// <summary>The base price at level 0, base × factor^level from level 1 on.</summary>
    public static BigNumber Price(BigNumber basePrice, float factor, int level) =>
        level <= 0 ? basePrice : basePrice * BigNumber.FromFloat(factor).Pow(level);

    /// <summary>The attack of a car at a level: its final base DPS there times the level.</summary>
    public static BigNumber CarAttack(GameManager core, int carId, int level) => core.GetCarFinalBaseDPS(carId, level) * level;

    public static BigNumber TruckAttack(GameManager core, int truckId, int level) => core.GetTruckFinalBaseDPS(truckId, level) * level;

    public static int TruckLevelSave(int truckId) => UserSaveData.Ins?.TruckLevelOf(truckId) ?? 0;

    /// <summary>Shows a vehicle picture in an image; nothing for a missing image or an empty name.</summary>
    public static void ShowPicture(tevro.engine.Image? image, string? picture)
    {
        if (image is null || string.IsNullOrEmpty(picture) || !tevro.engine.Pictures.Exists(picture)) return;
        image.Picture = tevro.engine.Pictures.Load(picture);
        image.PreserveAspect = true;
    }

    public static void SetText(tevro.engine.Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>A popup's title: bold like every popup header when its label takes markup.</summary>
    public static void SetTitle(tevro.engine.Label? label, string text) => SetText(label, label is { RichText: true } ? "<b>" + text + "</b>" : text);

    public static void SetActive(tevro.engine.SceneObject? o, bool active)
    {
        if (o is not null && o.ActiveSelf != active) o.SetActive(active);
    }

    /// <summary>
    /// A buy or upgrade button pressable only while the gold covers its price, drawn as the art's grey button
    /// while it does not, so that one the player can afford stands out.
    /// </summary>
    public static void ShowAffordable(tevro.engine.KitButton button, bool affordable)
    {
        button.Interactable = affordable;
        (button.GetComponent<AffordableLook>() ?? button.AddComponent<AffordableLook>()).Show(button.TargetGraphic, affordable);
    }
}

/// <summary>Keeps a button's own picture while it is shown grey for a price the gold does not cover.</summary>
public sealed class AffordableLook : tevro.engine.Component
{
    private tevro.engine.Picture? _own;
    private bool? _shown;

    public void Show(tevro.engine.Graphic? surface, bool affordable)
    {
        if (_shown == affordable || surface is not tevro.engine.Image image) return;
        _shown = affordable;
        if (!affordable)
        {
            _own ??= image.Picture;
            KitArt.Repaint(image, KitStyle.DisabledButtonPicture);
        }
        else if (_own is not null) image.Picture = _own;
    }
}

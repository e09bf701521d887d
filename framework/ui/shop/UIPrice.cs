using tevro.engine;

namespace tevro;

/// <summary>
/// A price tag: the currency's icon and the amount in the short number form, in <see cref="color"/> while the
/// player can pay it and <see cref="cantPayColor"/> otherwise; a price of 0 reads "Free" (the term "TXT_FREE"
/// when the label is localised) without the icon. The price it shows is one handed in (<see cref="SetPrice"/>),
/// never changed, or one of its own (<see cref="SetPriceValue"/>).
/// </summary>
public class UIPrice : Component
{
    public const string FreeTerm = "TXT_FREE";

    public CurrencyId currencyId = new();
    public Image? icon;
    public Label? priceText;
    public Color color = Color.White;
    public Color cantPayColor = new(1, 0, 0, 1);
    public int digit = 6;
    public int precision;

    private PriceConfig? _price;
    private bool _ownPrice;
    private LocalizedLabel? _localized;
    private bool _localizedLooked;

    /// <summary>The price shown; none until one is set.</summary>
    public PriceConfig? PriceConfig => _price;

    /// <summary>The player's balance of the tag's currency; none when the wallet has no such currency.</summary>
    public Currency? Currency => UserCurrency.Get(currencyId);

    public bool UserCanPay => _price is { } price && Currency is { } balance && balance.Value >= price.value;

    private LocalizedLabel? Localized
    {
        get
        {
            if (!_localizedLooked && priceText is not null)
            {
                _localized = priceText.GetComponent<LocalizedLabel>();
                _localizedLooked = true;
            }
            return _localized;
        }
    }

    /// <summary>Shows the price, in its currency with that currency's icon.</summary>
    public void SetPrice(PriceConfig price)
    {
        _price = price;
        _ownPrice = false;
        currencyId = price.currencyId;
        if (icon is not null && price.Currency?.icon is { Length: > 0 } picture) RewardPictures.Show(icon, picture);
        UpdateUI();
    }

    /// <summary>Shows another amount in the tag's currency, through a price of the tag's own.</summary>
    public void SetPriceValue(long value)
    {
        if (_price is null || !_ownPrice)
        {
            _price = new PriceConfig(currencyId, value);
            _ownPrice = true;
        }
        _price.value = value;
        UpdateUI();
    }

    public virtual void UpdateUI()
    {
        if (_price is not { } price || Currency is null || priceText is null) return;
        priceText.Color = UserCanPay ? color : cantPayColor;
        if (price.value != 0)
        {
            if (Localized is { } off) off.Enabled = false;
            priceText.Text = ShortNumber.Format(price.value, digit, precision);
        }
        else if (Localized is { } on)
        {
            on.Enabled = true;
            on.Set(FreeTerm);
        }
        else priceText.Text = "Free";
        icon?.SceneObject.SetActive(price.value != 0);
    }
}

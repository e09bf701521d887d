using tevro.engine;

namespace tevro;

/// <summary>
/// A counter of one currency: its icon and its balance in the short display form. While a collect handler
/// listens on it and a gain of that currency is waiting or flying, the label is left to the fly-in, which
/// counts it up; every other change shows at once. A regenerating currency can show the time to its next unit. Hooks: OnEnable shows the balance and watches the currency
/// (ahead of its other observers); OnDisable stops watching.
/// </summary>
public class UICurrency : Component, IObserver
{
    public CurrencyId currencyId;
    public Image? icon;
    public Label? valueText;
    /// <summary>Integer digits shown before the value is shortened.</summary>
    public int digit = 8;
    /// <summary>Counts down to the next unit of a currency that grows over time; shown only while it is below its cap.</summary>
    public UICountDownTime? growCountdown;

    /// <summary>Set by the currency's collect handler while it is enabled.</summary>
    public bool CollectHandlerListening { get; set; }
    /// <summary>Set by that handler while its units fly.</summary>
    internal bool CollectPlaying { get; set; }

    public Currency? Currency => UserCurrency.Get(currencyId);

    protected override void OnEnable()
    {
        UpdateUI();
        Currency?.Subscribe(this, first: true);
    }

    protected override void OnDisable() => Currency?.Unsubscribe(this);

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        if (LeftToCollect()) return;
        UpdateUI();
    }

    // A gain belongs to the fly-in only when one will really play it: a request is waiting or flying, or the
    // change just announced is about to make one. Anything else (a loss, a gain below 1) shows at once.
    private bool LeftToCollect()
    {
        if (!CollectHandlerListening || Currency is not { Modifier: > 0 } currency || CollectingManager.Ins is not { AllowCollect: true } manager) return false;
        if (CollectPlaying || manager.FindCurrency(currency.Id, false) is not null) return true;
        return manager.IsListening && manager.CollectAmount(currency) > 0;
    }

    public virtual void UpdateUI()
    {
        if (Currency is not { } currency) return;
        if (icon is not null && currency.Icon is { Length: > 0 } picture) icon.Picture = Pictures.Load(picture);
        Show(currency.Value);
        if (growCountdown is null) return;
        var growing = currency.GrowOverTime && currency.Value < currency.GrowMaxValue;
        growCountdown.SceneObject.SetActive(growing);
        // A deadline already passed starts nothing: the next growth step renews it and tells this counter.
        if (growing) growCountdown.StartWithDuration((float)currency.LastSeconds);
    }

    /// <summary>The balance before the last change.</summary>
    public virtual void ShowLastValue()
    {
        if (Currency is { } currency) Show(currency.LastValue);
    }

    /// <summary>The balance before the last change plus that share of it.</summary>
    public virtual void ShowLastValueWithPercent(float percent)
    {
        if (Currency is { } currency) Show(Math.Max(0, currency.LastValue + currency.Modifier * percent));
    }

    /// <summary>The balance less an amount still to arrive; merged gains count from before the first of them.</summary>
    public void ShowValueBeforeGain(double pending)
    {
        if (Currency is { } currency) Show(Math.Max(0, currency.Value - pending));
    }

    private void Show(double value)
    {
        if (valueText is not null) valueText.Text = ShortNumber.Format(Math.Truncate(value), digit, 0);
    }
}

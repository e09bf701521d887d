using System.Globalization;

namespace tevro;

/// <summary>A granted amount of one currency of the wallet.</summary>
public class CurrencyConsumedReward : ConsumedReward
{
    public Currency Currency { get; }

    public CurrencyConsumedReward(Currency currency, int amount) : this(currency.Icon, currency, amount) { }

    public CurrencyConsumedReward(string? icon, Currency currency, int amount) : base(currency.Name, icon, amount)
    {
        Type = RewardType.Currency;
        Currency = currency;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Currency: {0}\t{1}", Currency.Name, Amount);
}

namespace tevro;

/// <summary>What opening a chest grants: currency and item lines only.</summary>
[Serializable]
public class ChestContent
{
    public List<CurrencyReward> currencies = new();
    public List<ItemReward> items = new();

    /// <summary>A copy with a clone of every line, in order.</summary>
    public ChestContent Clone() => new()
    {
        currencies = currencies.ConvertAll(c => c?.Clone() as CurrencyReward)!,
        items = items.ConvertAll(i => i?.Clone() as ItemReward)!,
    };
}

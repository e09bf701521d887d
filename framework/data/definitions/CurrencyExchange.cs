namespace tevro;

/// <summary>How many units of one currency buy how many of another.</summary>
[Serializable]
public class CurrencyExchange
{
    public int srcCurrency;
    public int destCurrency;
    public int srcValue = 1;
    public int destValue = 1;
}

using tevro.engine;

namespace tevro;

/// <summary>The kinds of gains that fly to a counter; their names are also the collect manager's notification scopes.</summary>
public enum CollectType { Currency = 0, Item = 1, ChestKey = 2, Stat = 3 }

/// <summary>One pending gain: what flies (a picture by name, or a template instead) and how much was gained.</summary>
public class CollectRequest
{
    public CollectType type;
    public long amount;
    public string? icon;
    public SceneObject? template;

    public CollectRequest() { }

    public CollectRequest(CollectType type, long amount, string? icon = null, SceneObject? template = null)
    {
        this.type = type;
        this.amount = amount;
        this.icon = icon;
        this.template = template;
    }
}

public class CollectCurrency : CollectRequest
{
    public CurrencyId currencyId;

    public CollectCurrency(Currency currency, long amount) : base(CollectType.Currency, amount, currency.Icon) => currencyId = currency.Id;
}

public class CollectItem : CollectRequest
{
    public ItemDefinitionId definitionId;

    public CollectItem(int definitionId, long amount, string? icon, SceneObject? template)
        : base(CollectType.Item, amount, icon, template) => this.definitionId = definitionId;
}

public class CollectStat : CollectRequest
{
    public int statId;

    public CollectStat(int statId, long amount)
        : base(CollectType.Stat, amount, UserPropertyAsset.Ins?.FindStat(statId)?.displayIcon) => this.statId = statId;
}

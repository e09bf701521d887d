namespace tevro;

/// <summary>A line that grants a currency of the game definition asset.</summary>
[Serializable]
public class CurrencyReward : BaseReward
{
    private string? _displayName;

    public string DisplayName => (_displayName ??= Definition?.name) ?? "";

    protected override string? LookUpIcon() => Definition?.bigIcon;

    private CurrencyDefinition? Definition => GameDefinitionAsset.Ins?.FindCurrency(contentId);
}

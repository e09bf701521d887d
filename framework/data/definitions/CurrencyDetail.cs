namespace tevro;

[Serializable]
public class CurrencyDetail : BaseDetail<CurrencyDefinition>
{
    public int value;

    public CurrencyDetail() { }
    public CurrencyDetail(CurrencyDefinition definition) : base(definition) { }

    public override CurrencyDefinition? GetDefinition(int id) => GameDefinitionAsset.Ins?.FindCurrency(id);
}

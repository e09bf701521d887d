namespace tevro;

/// <summary>
/// The game-wide definitions every other definition refers to by id: currencies and their exchange
/// rates, game actions, features, enumerations, UI locations and navigation events.
/// <see cref="Init"/> runs once after the asset is loaded and seeds the built-in records.
/// </summary>
public class GameDefinitionAsset : SingletonScriptObject<GameDefinitionAsset>
{
    public List<FeatureConfig> features = new();
    public List<CurrencyDefinition> currencies = new();
    public List<CurrencyExchange> currencyExchanges = new();
    public List<ActionDefinition> actions = new();
    public List<EnumDefinition> enums = new();
    public List<LocationDefinition> locations = new();
    public List<GameEvent> events = new();
    /// <summary>Read only by authoring tools.</summary>
    public List<string> categories = new();

    public CurrencyDefinition? FindCurrency(int id) => currencies.Find(c => c.id == id);

    public CurrencyDefinition? FindCurrencyByName(string name) => currencies.Find(c => c.name == name);

    public List<CurrencyDefinition> FindCurrenciesByType(CurrencyType type) => currencies.FindAll(c => c.type == type);

    public ActionDefinition? FindAction(int id) => actions.Find(a => a.id == id);

    public EnumDefinition? FindEnum(int id) => enums.Find(e => e.id == id);

    public FeatureConfig? FindFeature(int featureId) => features.Find(f => f.id == featureId);

    public FeatureConfig? FindFeature(string featureName) => features.Find(f => f.name == featureName);

    public GameEvent? FindGameEvent(int id) => events.Find(e => e.id == id);

    /// <summary>The value in the destination currency; unchanged when no rate is set for the ordered pair.</summary>
    public double GetExchangeValue(int srcCurrency, int destCurrency, double value)
    {
        var exchange = currencyExchanges.Find(e => e.srcCurrency == srcCurrency && e.destCurrency == destCurrency);
        if (exchange is null) return value;
        var src = (float)(exchange.srcValue * value);
        return Math.Ceiling(src / exchange.destValue);
    }

    /// <summary>Fills empty lists with the built-in records and makes sure "Gain Currency" exists.</summary>
    public void Init()
    {
        features ??= new();
        currencies ??= new();
        currencyExchanges ??= new();
        actions ??= new();
        enums ??= new();
        locations ??= new();
        events ??= new();
        categories ??= new();

        if (features.Count == 0) features = FeatureConfig.BuiltIns();
        if (currencies.Count == 0)
        {
            currencies.Add(SeededCurrency("Cash", CurrencyType.Hard));
            currencies.Add(SeededCurrency("Coin", CurrencyType.Soft));
        }
        if (actions.Count == 0)
        {
            actions.Add(BuiltInAction("Login Day", ActionDefinition.kLoginDay, ActionParamType.None));
            actions.Add(BuiltInAction("Use Currency", ActionDefinition.kUseCurrency, ActionParamType.Currency));
            actions.Add(BuiltInAction("Open Chest", ActionDefinition.kOpenChest, ActionParamType.Chest));
            actions.Add(BuiltInAction("Complete Quest In Group", ActionDefinition.kCompleteQuestInGroup, ActionParamType.QuestGroup));
            actions.Add(BuiltInAction("Complete Tutorial", ActionDefinition.kCompleteTutorial, ActionParamType.Tutorial));
        }
        if (FindAction(ActionDefinition.kGainCurrency) is null)
            actions.Add(BuiltInAction("Gain Currency", ActionDefinition.kGainCurrency, ActionParamType.Currency));
    }

    // Seeded currencies get an id derived from the name: a random one would orphan saved balances on the next run.
    private static CurrencyDefinition SeededCurrency(string name, CurrencyType type) =>
        new(name) { id = NewId.FromName(name), type = type, numericType = NumericType.Number };

    private static ActionDefinition BuiltInAction(string name, int id, ActionParamType firstArgument)
    {
        var action = new ActionDefinition(name) { id = id, deletable = false };
        action.paramTypes[0] = firstArgument;
        return action;
    }
}

using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's wallet: one <see cref="Currency"/> per currency definition, by id and by the
/// definition's name; each balance is announced under the name it was created with. Hooks: OnLoad
/// adds a balance for every new definition and rebuilds the name map.
/// </summary>
public partial class UserCurrency : RemotableUserData<FirestoreUserData>
{
    [Saved] internal Dictionary<int, Currency> idMaps = new();
    private readonly Dictionary<string, Currency> stringMaps = new(StringComparer.Ordinal);

    /// <summary>A balance went down.</summary>
    public event Action<Currency, UnitApplyType> OnCurrencyUsed = delegate { };
    /// <summary>A balance went up.</summary>
    public event Action<Currency, UnitApplyType> OnCurrencyAdded = delegate { };

    public static UserCurrency? Ins => LocalData.Get<UserCurrency>();

    /// <summary>The balance whose definition has that name, or none.</summary>
    public static Currency? Get(string name) => Ins?.stringMaps.GetValueOrDefault(name);

    public static Currency? Get(int id) => Ins?.idMaps.GetValueOrDefault(id);

    public List<Currency> Currencies => idMaps.Values.ToList();

    public List<Currency> GrowableCurrencies => idMaps.Values.Where(c => c.GrowOverTime).ToList();

    /// <summary>Reads the regeneration deadline of every growing balance.</summary>
    public void UpdateLogin()
    {
        foreach (var currency in GrowableCurrencies) currency.UpdateLogin();
    }

    internal void NotifyCurrencyUsed(Currency currency, UnitApplyType applyType) => OnCurrencyUsed(currency, applyType);

    internal void NotifCurrencyAdded(Currency currency, UnitApplyType applyType) => OnCurrencyAdded(currency, applyType);

    public override void OnLoad()
    {
        // A file can hold null for a balance; its definition below gives it a fresh one.
        foreach (var id in idMaps.Where(p => p.Value is null).Select(p => p.Key).ToList()) idMaps.Remove(id);
        if (GameDefinitionAsset.Ins is { } game)
        {
            foreach (var definition in game.currencies)
            {
                if (idMaps.ContainsKey(definition.id)) continue;
                idMaps[definition.id] = new Currency(definition);
                dirty = true;
            }
        }
        stringMaps.Clear();
        var orphans = new List<string>();
        foreach (var (id, currency) in idMaps)
        {
            currency.Wallet = this;
            if (currency.Definition is { } definition) stringMaps[definition.name] = currency;
            else orphans.Add($"{id.ToString(CultureInfo.InvariantCulture)} ({currency})");
        }
        if (orphans.Count > 0)
            Log.Warning($"UserCurrency: kept without a name, their currency definitions are gone: {string.Join(", ", orphans)}");
        SubscribeCloud();
    }
}

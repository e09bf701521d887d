using System.Globalization;
using tevro.remotedata;

namespace tevro;

// The wallet's side of the cloud document: every balance change is queued; synced balances come back
// at sync, except those changed here that the document has not confirmed, which are pushed instead.
public partial class UserCurrency
{
    private const string kCurrencies = "Currencies";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        OnCurrencyUsed += PushBalance;
        OnCurrencyAdded += PushBalance;
    }

    private static string PathOf(int id) => kCurrencies + "." + id.ToString(CultureInfo.InvariantCulture);

    private void PushBalance(Currency currency, UnitApplyType applyType) => Mirror(PathOf(currency.Id))?.AddRequest(kCurrencies, currency.Id, currency.Value);

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (data.Currencies is null)
        {
            OnRemoteDataCreated(data);
            return;
        }
        // SetValue clamps to the currency's range and raises no event, so nothing is pushed back.
        foreach (var (id, balance) in data.Currencies)
            if (idMaps.TryGetValue(id, out var currency) && currency.Definition is { sync: true } && !IsUnsent(PathOf(id)))
                currency.SetValue(balance);
        foreach (var (id, currency) in idMaps)
        {
            if (!IsUnsent(PathOf(id))) continue;
            data.Currencies[id] = currency.Value;
            data.AddRequest(kCurrencies, id, currency.Value);
        }
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        data.Currencies = idMaps.ToDictionary(p => p.Key, p => p.Value.Value);
        data.AddRequests(kCurrencies, data.Currencies);
    }
}

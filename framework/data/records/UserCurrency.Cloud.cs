using tevro.remotedata;

namespace tevro;

// The wallet's side of the cloud document: every balance change is queued; synced balances come back at sync.
public partial class UserCurrency
{
    private const string kCurrencies = "Currencies";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        OnCurrencyUsed += PushBalance;
        OnCurrencyAdded += PushBalance;
    }

    private void PushBalance(Currency currency, UnitApplyType applyType) => RemoteData?.AddRequest(kCurrencies, currency.Id, currency.Value);

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (data.Currencies is null)
        {
            OnRemoteDataCreated(data);
            return;
        }
        // SetValue clamps to the currency's range and raises no event, so nothing is pushed back.
        foreach (var (id, balance) in data.Currencies)
            if (idMaps.TryGetValue(id, out var currency) && currency.Definition is { sync: true })
                currency.SetValue(balance);
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        data.Currencies = idMaps.ToDictionary(p => p.Key, p => p.Value.Value);
        data.AddRequests(kCurrencies, data.Currencies);
    }
}

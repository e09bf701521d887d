using System.Globalization;
using tevro.remotedata;

namespace tevro;

// The profile's side of the cloud document: profile id, login day, synced stats and text attributes.
// At sync the document wins for every synced value it holds; synced values it lacks are pushed.
public partial class UserData
{
    private const string kStats = "Stats", kAttributes = "Attributes";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        onLogin += PushLoginDay;
        onStatUpdated += PushStat;
        onSafeStatUpdated += PushSafeStat;
        onAttributeUpdated += PushAttribute;
    }

    private void PushLoginDay(bool newDay)
    {
        if (!newDay || RemoteData is not { } data) return;
        data.LoginDay = loginDay;
        data.AddRequest("LoginDay", loginDay);
    }

    private void PushStat(StatData stat)
    {
        if (stat.sync) RemoteData?.AddRequest(kStats, stat.id, stat.value.AsDouble);
    }

    private void PushSafeStat(SafeStatData stat)
    {
        if (stat.sync) RemoteData?.AddRequest(kStats, stat.id, (double)stat.value.Value);
    }

    private void PushAttribute(AttributeData attr)
    {
        if (attr is { sync: true, type: AttributeType.String }) RemoteData?.AddRequest(kAttributes, attr.id, attr.text ?? "");
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (data.Stats is null || data.Attributes is null)
        {
            OnRemoteDataCreated(data);
            return;
        }
        profileId = data.ProfileId ?? "";
        DirtyAndNotify(kProfile);
        loginDay = data.LoginDay;

        foreach (var (id, stored) in data.Stats)
        {
            var path = kStats + "." + id.ToString(CultureInfo.InvariantCulture);
            if (stats.TryGetValue(id, out var plain) && plain.sync)
            {
                if (plain.value.type == StatValueType.Float)
                {
                    if (RemoteNumbers.TryFloat(stored, path, out var f)) plain.value = new StatValue(f);
                }
                else if (RemoteNumbers.TryWhole(stored, path, out var whole)) plain.value = new StatValue(whole);
            }
            else if (safeStats.TryGetValue(id, out var masked) && masked.sync && RemoteNumbers.TryWhole(stored, path, out var w))
                masked.value.Value = w;
        }
        foreach (var (id, stat) in SyncedStats())
            if (data.Stats.TryAdd(id, stat)) data.AddRequest(kStats, id, stat);

        foreach (var (id, text) in data.Attributes)
            if (attrs.TryGetValue(id, out var attr) && attr is { sync: true, type: AttributeType.String })
                attr.text = text;
        foreach (var (id, text) in SyncedTexts())
            if (data.Attributes.TryAdd(id, text)) data.AddRequest(kAttributes, id, text);
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        profileId = StringExt.RandomAlphabetWithNumber(6);
        DirtyAndNotify(kProfile);
        data.ProfileId = profileId;
        data.AddRequest("ProfileId", profileId);
        data.Stats = new();
        foreach (var (id, value) in SyncedStats()) data.Stats.TryAdd(id, value);
        data.AddRequests(kStats, data.Stats);
        data.Attributes = SyncedTexts().ToDictionary();
        data.AddRequests(kAttributes, data.Attributes);
    }

    // Plain stats first, as the document lists them; a masked stat goes as its int value.
    private IEnumerable<KeyValuePair<int, double>> SyncedStats() =>
        stats.Where(p => p.Value.sync).Select(p => KeyValuePair.Create(p.Key, p.Value.value.AsDouble))
            .Concat(safeStats.Where(p => p.Value.sync).Select(p => KeyValuePair.Create(p.Key, (double)p.Value.value.Value)));

    private IEnumerable<KeyValuePair<int, string>> SyncedTexts() =>
        attrs.Where(p => p.Value is { sync: true, type: AttributeType.String }).Select(p => KeyValuePair.Create(p.Key, p.Value.text ?? ""));
}

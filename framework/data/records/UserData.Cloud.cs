/*
 * Keeps the profile record and its cloud document in step in both directions. Handlers hooked at
 * load turn local changes into queued field updates, a sync merges an existing document into the
 * record, and a document without its maps is filled from the record. The three share dotted paths
 * such as "Stats.12": the handlers pass them to Mirror, and the merge asks IsUnsent about the same
 * strings. AddRequest only queues; the document's UploadData does the sending.
 */
using System.Globalization;
using tevro.remotedata;

namespace tevro;

// The profile's side of the cloud document: profile id, login day, synced stats and text attributes.
// At sync the document wins for every synced value it holds, except those changed here that it has not
// confirmed; those, and synced values it lacks, are pushed.
public partial class UserData
{
    private const string kStats = "Stats", kAttributes = "Attributes", kLoginDay = "LoginDay";

    /// <summary>
    /// Must give the same string that AddRequest builds from a field and an int key, so
    /// PathOf("Stats", 12) is "Stats.12" in both places.
    /// </summary>
    private static string PathOf(string field, int id) => field + "." + id.ToString(CultureInfo.InvariantCulture);

    private void SubscribeCloud()
    {
        // A second subscription would queue every change twice.
        if (!HookCloudOnce()) return;
        onLogin += PushLoginDay;
        onStatUpdated += PushStat;
        onSafeStatUpdated += PushSafeStat;
        onAttributeUpdated += PushAttribute;
    }

    private void PushLoginDay(bool newDay)
    {
        // UpdateLogin raises the count before onLogin(true), so the handler reads the new day;
        // onLogin(false) leaves the count as it was.
        if (!newDay || Mirror(kLoginDay) is not { } data) return;
        data.LoginDay = loginDay;
        data.AddRequest(kLoginDay, loginDay);
    }

    private void PushStat(StatData stat)
    {
        if (stat.sync) Mirror(PathOf(kStats, stat.id))?.AddRequest(kStats, stat.id, stat.value.AsDouble);
    }

    private void PushSafeStat(SafeStatData stat)
    {
        if (stat.sync) Mirror(PathOf(kStats, stat.id))?.AddRequest(kStats, stat.id, (double)stat.value.Value);
    }

    private void PushAttribute(AttributeData attr)
    {
        if (attr is { sync: true, type: AttributeType.String }) Mirror(PathOf(kAttributes, attr.id))?.AddRequest(kAttributes, attr.id, attr.text ?? "");
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        // The merge below needs both maps, so a document lacking either one is filled as a new
        // one, with a new profile id.
        if (data.Stats is null || data.Attributes is null)
        {
            OnRemoteDataCreated(data);
            return;
        }
        profileId = data.ProfileId ?? "";
        DirtyAndNotify(kProfile);
        if (!IsUnsent(kLoginDay)) loginDay = data.LoginDay;
        else
        {
            data.LoginDay = loginDay;
            data.AddRequest(kLoginDay, loginDay);
        }

        // Values are assigned directly, not through Set, so onStatUpdated stays silent and the
        // document's own values are not queued back.
        foreach (var (id, stored) in data.Stats)
        {
            var path = PathOf(kStats, id);
            if (IsUnsent(path)) continue;
            if (stats.TryGetValue(id, out var plain) && plain.sync)
            {
                // The local value's type decides the conversion; a stored number that does not
                // convert leaves the local value standing.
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
        {
            // With 3 stored as 10, an unsent local 12 for stat 3 fails TryAdd but is still written
            // and queued; a confirmed stat 3 is skipped, and a missing stat 4 is added and queued.
            if (!data.Stats.TryAdd(id, stat) && !IsUnsent(PathOf(kStats, id))) continue;
            data.Stats[id] = stat;
            data.AddRequest(kStats, id, stat);
        }

        foreach (var (id, text) in data.Attributes)
            if (attrs.TryGetValue(id, out var attr) && attr is { sync: true, type: AttributeType.String } && !IsUnsent(PathOf(kAttributes, id)))
                attr.text = text;
        foreach (var (id, text) in SyncedTexts())
        {
            if (!data.Attributes.TryAdd(id, text) && !IsUnsent(PathOf(kAttributes, id))) continue;
            data.Attributes[id] = text;
            data.AddRequest(kAttributes, id, text);
        }
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        profileId = StringExt.RandomAlphabetWithNumber(6);
        DirtyAndNotify(kProfile);
        data.ProfileId = profileId;
        data.AddRequest("ProfileId", profileId);
        data.Stats = new();
        // TryAdd keeps the first value, so an id that is both plain and masked takes the plain
        // one.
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

using System.Globalization;
using tevro.remotedata;

namespace tevro;

// The reward tracks in the cloud document under "Progresses", one entry per track by its id.
public partial class UserProgress
{
    private const string kProgresses = "Progresses";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        onUnlocked += g => Push(g, free: true, premium: g.PaidPremium);
        onReset += PushReset;
        onClaimed += (g, premium) => Push(g, free: !premium, premium: premium);
        onPremiumUnlocked += PushPremiumUnlocked;
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    // The hooks act only on a track the document already has.
    private (FirestoreUserData data, RemoteProgressGroup entry)? EntryOf(StatProgressGroup group) =>
        RemoteData is { } data && data.Progresses?.GetValueOrDefault(Key(group.Id)) is { } entry ? (data, entry) : null;

    // Marks a reset until the document confirms it: the merge at sync would bring back what it cleared.
    private static string ResetMark(int id) => kProgresses + "." + Key(id) + ".Reset";

    // The whole entry, premium flag included: a reset is the one change that locks the premium track.
    private void PushReset(StatProgressGroup group)
    {
        if (Mirror(ResetMark(group.Id)) is not { } data || data.Progresses?.GetValueOrDefault(Key(group.Id)) is not { } entry) return;
        entry.PremiumUnlocked = group.PaidPremium;
        (entry.CanClaims, entry.Claimeds) = group.Lists(false);
        (entry.PremiumCanClaims, entry.PremiumClaimeds) = group.Lists(true);
        data.AddRequest(kProgresses, Key(group.Id), entry);
    }

    private void PushPremiumUnlocked(StatProgressGroup group)
    {
        if (EntryOf(group) is not ({ } data, { } entry)) return;
        entry.PremiumUnlocked = true;
        data.AddRequest(kProgresses + "." + Key(group.Id), "PremiumUnlocked", true);
        Push(group, free: false, premium: true);
    }

    // The entry shares the group's lists, so the document object follows later local changes.
    private void Push(StatProgressGroup group, bool free, bool premium)
    {
        if (EntryOf(group) is not ({ } data, { } entry)) return;
        var field = kProgresses + "." + Key(group.Id);
        if (free)
        {
            (entry.CanClaims, entry.Claimeds) = group.Lists(false);
            data.AddRequest(field, "CanClaims", entry.CanClaims);
            data.AddRequest(field, "Claimeds", entry.Claimeds);
        }
        if (premium)
        {
            (entry.PremiumCanClaims, entry.PremiumClaimeds) = group.Lists(true);
            data.AddRequest(field, "PremiumCanClaims", entry.PremiumCanClaims);
            data.AddRequest(field, "PremiumClaimeds", entry.PremiumClaimeds);
        }
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (data.Progresses is null)
        {
            OnRemoteDataCreated(data);
            return;
        }
        var stale = new List<string>();
        foreach (var (key, entry) in data.Progresses)
        {
            if (entry is null || !groups.TryGetValue(entry.Id, out var group))
            {
                stale.Add(key);
                continue;
            }
            // A track reset here since the document last confirmed it goes up as it is here; otherwise
            // local claims the document lacks go back up with the whole entry.
            if (IsUnsent(ResetMark(group.Id)) || group.Merge(entry))
            {
                data.Progresses[key] = new RemoteProgressGroup(group);
                data.AddRequest(kProgresses, key, data.Progresses[key]);
            }
        }
        foreach (var (id, group) in groups)
        {
            if (data.Progresses.ContainsKey(Key(id))) continue;
            data.Progresses[Key(id)] = new RemoteProgressGroup(group);
            data.AddRequest(kProgresses, Key(id), data.Progresses[Key(id)]);
        }
        if (stale.Count > 0)
        {
            foreach (var key in stale) data.Progresses.Remove(key);
            data.AddRequest(kProgresses, data.Progresses);
        }
        dirty = true;
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        data.Progresses = groups.ToDictionary(p => Key(p.Key), p => new RemoteProgressGroup(p.Value));
        data.AddRequest(kProgresses, data.Progresses);
    }
}

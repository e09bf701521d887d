using System.Globalization;
using tevro.remotedata;

namespace tevro;

// The inventory's side of the cloud document: items by their own id, chest keys by chest id.
// At sync the document's amounts, locks and stat values win for the items the player has, except for
// items and keys changed here that the document has not confirmed: those are pushed.
public partial class UserInventory
{
    private const string kItems = "Items", kChestKeys = "ChestKeys";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        onItemCreated += PushCreated;
        onItemUpdated += PushUpdated;
        onChestKeyUpdated += PushChestKey;
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private void PushCreated(Item item)
    {
        if (!saveLocally || Mirror(kItems + "." + Key(item.Id)) is not { } data) return;
        var entry = new RemoteItem(item);
        (data.Items ??= new())[Key(item.Id)] = entry;
        data.AddRequest(kItems, item.Id, entry);
    }

    private void PushUpdated(Item item)
    {
        if (!saveLocally || Mirror(kItems + "." + Key(item.Id)) is not { } data) return;
        if ((data.Items ??= new()).TryGetValue(Key(item.Id), out var entry))
        {
            entry.Amount = item.Amount;
            entry.Locked = item.Locked;
            entry.Stats ??= new();
            foreach (var (statId, value) in item.Stats) entry.Stats[statId] = value.AsInt;
        }
        else data.Items[Key(item.Id)] = entry = new RemoteItem(item);
        data.AddRequest(kItems, item.Id, entry);
    }

    private void PushChestKey(ChestKey key)
    {
        if (!saveLocally || Mirror(kChestKeys + "." + Key(key.ChestId)) is not { } data) return;
        if ((data.ChestKeys ??= new()).TryGetValue(Key(key.ChestId), out var entry)) entry.Amount = key.Amount;
        else data.ChestKeys[Key(key.ChestId)] = entry = new RemoteChestKey(key);
        data.AddRequest(kChestKeys, key.ChestId, entry);
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (!saveLocally) return;
        if (data.Items is null)
        {
            OnRemoteDataCreated(data);
            return;
        }
        foreach (var entry in data.Items.Values)
        {
            if (entry is null || !items.TryGetValue(entry.Id, out var item) || IsUnsent(kItems + "." + Key(entry.Id))) continue;
            // Within what the item may hold, as any change of its amount is.
            var limit = item.Detail is { capacity: >= 1 } detail ? detail.capacity : long.MaxValue;
            item.Amount = Math.Clamp(entry.Amount, 0, limit);
            item.locked = entry.Locked;
            foreach (var (statId, value) in entry.Stats ?? new())
                if (item.stats.TryGetValue(statId, out var local))
                    item.stats[statId] = local.type == StatValueType.Float ? new StatValue((float)value) : new StatValue(value);
        }
        foreach (var key in UnsentKeys(kItems))
            if (int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) && items.TryGetValue(id, out var item))
                data.AddRequest(kItems, key, data.Items[key] = new RemoteItem(item));
        foreach (var key in UnsentKeys(kChestKeys))
            if (int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) && chestKeys.TryGetValue(id, out var chestKey))
                data.AddRequest(kChestKeys, key, (data.ChestKeys ??= new())[key] = new RemoteChestKey(chestKey));
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        if (!saveLocally) return;
        data.Items = items.Values.ToDictionary(i => Key(i.Id), i => new RemoteItem(i));
        data.ChestKeys = chestKeys.Values.ToDictionary(k => Key(k.ChestId), k => new RemoteChestKey(k));
        data.AddRequest(kItems, data.Items);
        data.AddRequest(kChestKeys, data.ChestKeys);
    }
}

using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

// The online rewards' side of the cloud document, the field "OnlineReward", always written whole: a reset writes
// the new ladder, a claim its slot's flag and a zero count, a quit the count. At sync the document wins, unless the
// record changed the field since the document last confirmed it: then the record is pushed.
public partial class UserOnlineReward
{
    private const string kOnlineReward = "OnlineReward";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        onRefreshed += PushRefreshed;
        onRewardClaimed += PushClaimed;
    }

    /// <summary>The field as this record holds it: its layer, deadline, slots with their claims, and the whole seconds counted.</summary>
    internal RemoteOnlineReward ToRemote() => new()
    {
        LayerId = layerId,
        NextRefreshTime = refreshTime.LocalTime,
        Datas = onlineRewards.Values.Where(s => s is not null).ToDictionary(s => Key(s.id), s => new RewardOnlineRewardData { Id = s.id, RewardId = s.rewardId, Claimed = s.claimed }),
        DurationTime = WholeSeconds,
    };

    private int WholeSeconds => onlineDuration >= int.MaxValue ? int.MaxValue : (int)onlineDuration;

    private void Write(FirestoreUserData data, RemoteOnlineReward field)
    {
        data.OnlineReward = field;
        data.AddRequest(kOnlineReward, field);
    }

    private void PushRefreshed()
    {
        if (Mirror(kOnlineReward) is { } data) Write(data, ToRemote());
    }

    private void PushClaimed(OnlineReward slot)
    {
        if (Mirror(kOnlineReward) is not { } data) return;
        if (data.OnlineReward?.Datas?.GetValueOrDefault(Key(slot.id)) is not { } entry)
        {
            // A ladder the document has not heard of: it is written whole.
            Write(data, ToRemote());
            return;
        }
        entry.Claimed = true;
        data.OnlineReward.DurationTime = 0;
        data.AddRequest(kOnlineReward, data.OnlineReward);
    }

    // At quit and logout: the count goes out at once, not with the next tick.
    private void PushDuration()
    {
        if (GlobalConfig.Ins is not { StoreRemoteData: true } || Mirror(kOnlineReward) is not { } data) return;
        if (data.OnlineReward is { } field)
        {
            field.DurationTime = WholeSeconds;
            data.AddRequest(kOnlineReward, field);
        }
        else Write(data, ToRemote());
        data.UploadData();
    }

    /// <summary>
    /// A new document takes the record's own deadline, not the field's default of today's midnight, so that another
    /// device restoring from it does not find the reset due and draw the ladder again; and the claims as they are.
    /// </summary>
    public override void OnRemoteDataCreated(FirestoreUserData data) => Write(data, ToRemote());

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (data.OnlineReward is not { } remote)
        {
            OnRemoteDataCreated(data);
            return;
        }
        if (IsUnsentUnder(kOnlineReward))
        {
            Write(data, ToRemote());
            return;
        }
        refreshTime.SetLocalTime(remote.NextRefreshTime.Kind == DateTimeKind.Utc ? remote.NextRefreshTime.ToLocalTime() : remote.NextRefreshTime);
        layerId = remote.LayerId;
        onlineDuration = remote.DurationTime;
        var asset = OnlineRewardAsset.Ins;
        var layer = layerId != -1 ? asset?.GetLayerById(layerId) : null;
        foreach (var (key, entry) in remote.Datas ?? new())
        {
            if (entry is null) continue;
            if (!onlineRewards.TryGetValue(entry.Id, out var slot))
            {
                if (asset?.Find(entry.Id) is null) continue;
                var reward = layer is not null ? asset.FindReward(layer, entry.Id, entry.RewardId) : asset.FindReward(entry.Id, entry.RewardId);
                if (reward is null)
                {
                    Log.Error($"UserOnlineReward: the document's slot {key} names reward {Key(entry.RewardId)}, which its list does not hold; the slot is skipped");
                    continue;
                }
                onlineRewards[entry.Id] = slot = new OnlineReward(entry.Id, reward);
            }
            slot.claimed = entry.Claimed;
        }
        _sorted = null;
        dirty = true;
        Notify();
    }
}

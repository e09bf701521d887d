using tevro.engine;
using tevro.platform;

namespace tevro.remotedata;

/// <summary>The online-time rewards in the document: the ladder's slots by slot id and the online seconds counted.</summary>
[DocumentData]
public class RemoteOnlineReward
{
    [DocumentProperty] public int LayerId { get; set; }
    [DocumentProperty] public DateTime NextRefreshTime { get; set; } = Time.LocalNow.Date;
    [DocumentProperty] public Dictionary<string, RewardOnlineRewardData>? Datas { get; set; }
    [DocumentProperty] public int DurationTime { get => _durationTime; set => _durationTime = Math.Max(0, value); }

    private int _durationTime;
}

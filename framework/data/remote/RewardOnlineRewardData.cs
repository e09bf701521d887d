using tevro.platform;

namespace tevro.remotedata;

/// <summary>One slot of the online-time reward ladder in the document.</summary>
[DocumentData]
public class RewardOnlineRewardData
{
    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public int RewardId { get; set; }
    [DocumentProperty] public bool Claimed { get; set; }
}

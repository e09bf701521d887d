using tevro.platform;

namespace tevro.remotedata;

/// <summary>One quest group in the document; its quests are keyed by quest detail id.</summary>
[DocumentData]
public class RemoteQuestGroup
{
    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public bool Completed { get; set; }
    [DocumentProperty] public int Point { get => point; set => point = Math.Max(0, value); }
    [DocumentProperty] public int LayerId { get; set; }
    [DocumentProperty] public DateTime NextRefreshTime { get; set; }
    [DocumentProperty] public List<int>? PointClaimeds { get; set; } = new();
    [DocumentProperty] public List<int>? RemovedQuests { get; set; } = new();
    [DocumentProperty] public Dictionary<string, RemoteQuest>? Quests { get; set; }
    [DocumentProperty] public bool Removed { get; set; }

    private int point;
}

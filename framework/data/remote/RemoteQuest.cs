using tevro.platform;

namespace tevro.remotedata;

/// <summary>One quest in the document.</summary>
[DocumentData]
public class RemoteQuest
{
    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public bool Claimed { get; set; }
    [DocumentProperty] public long Progress { get => progress; set => progress = Math.Max(0, value); }

    private long progress;
}

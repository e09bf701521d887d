using tevro.platform;

namespace tevro.remotedata;

/// <summary>The arena season in the document; a league claim of -1 is none.</summary>
[DocumentData]
public class RemoteArena
{
    [DocumentProperty] public int Season { get; set; }
    [DocumentProperty] public int LeagueClaim { get; set; } = -1;
    [DocumentProperty] public bool Premium { get; set; }
    [DocumentProperty] public int Level { get; set; }
    [DocumentProperty] public int Exp { get; set; }
    [DocumentProperty] public DateTime NextRefreshTime { get; set; }
    [DocumentProperty] public List<int>? Claims { get; set; } = new();
    [DocumentProperty] public List<int>? PremiumClaims { get; set; } = new();
}

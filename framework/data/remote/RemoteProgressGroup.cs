using tevro.platform;

namespace tevro.remotedata;

/// <summary>One stat reward track in the document.</summary>
[DocumentData]
public class RemoteProgressGroup
{
    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public bool PremiumUnlocked { get; set; }
    [DocumentProperty] public List<int>? CanClaims { get; set; } = new();
    [DocumentProperty] public List<int>? Claimeds { get; set; } = new();
    [DocumentProperty] public List<int>? PremiumCanClaims { get; set; } = new();
    [DocumentProperty] public List<int>? PremiumClaimeds { get; set; } = new();
}

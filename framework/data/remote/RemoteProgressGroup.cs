using tevro.platform;

namespace tevro.remotedata;

/// <summary>One stat reward track in the document.</summary>
[DocumentData]
public class RemoteProgressGroup
{
    public RemoteProgressGroup() { }

    /// <summary>The group's whole state, so that merging the entry back can take no claim away.</summary>
    public RemoteProgressGroup(StatProgressGroup group)
    {
        Id = group.Id;
        PremiumUnlocked = group.PaidPremium;
        CanClaims = [.. group.CanClaims];
        Claimeds = [.. group.Claimeds];
        PremiumCanClaims = [.. group.PremiumCanClaims];
        PremiumClaimeds = [.. group.PremiumClaimeds];
    }

    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public bool PremiumUnlocked { get; set; }
    [DocumentProperty] public List<int>? CanClaims { get; set; } = new();
    [DocumentProperty] public List<int>? Claimeds { get; set; } = new();
    [DocumentProperty] public List<int>? PremiumCanClaims { get; set; } = new();
    [DocumentProperty] public List<int>? PremiumClaimeds { get; set; } = new();
}

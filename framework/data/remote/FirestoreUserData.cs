using System.Globalization;
using System.Text;
using tevro.platform;

namespace tevro.remotedata;

/// <summary>
/// The player's document in the collection "Users", keyed by the user id. Maps keyed by ids hold
/// the ids in decimal. A field missing from a stored document keeps its value from construction.
/// </summary>
[DocumentData]
public class FirestoreUserData : BaseFirestoreData
{
    public const string Collection = "Users";

    [DocumentProperty] public string ProfileId { get; set; } = "";
    [DocumentProperty] public int LoginDay { get => loginDay; set => loginDay = Math.Max(0, value); }
    [DocumentProperty] public List<int>? TutorialPlayeds { get; set; } = new();
    [DocumentProperty(ConverterType = typeof(IntDoubleMapConverter))] public Dictionary<int, double>? Currencies { get; set; } = new();
    [DocumentProperty(ConverterType = typeof(IntDoubleMapConverter))] public Dictionary<int, double>? Stats { get; set; } = new();
    [DocumentProperty(ConverterType = typeof(IntStringMapConverter))] public Dictionary<int, string>? Attributes { get; set; } = new();
    [DocumentProperty] public Dictionary<string, RemoteProgressGroup>? Progresses { get; set; }
    [DocumentProperty] public Dictionary<string, RemoteQuestGroup>? QuestGroups { get; set; }
    [DocumentProperty] public Dictionary<string, RemoteStore>? Stores { get; set; }
    [DocumentProperty] public Dictionary<string, RemoteShop>? Shops { get; set; }
    [DocumentProperty] public Dictionary<string, RemoteItem>? Items { get; set; }
    [DocumentProperty] public Dictionary<string, RemoteChestKey>? ChestKeys { get; set; }
    [DocumentProperty] public RemoteOnlineReward? OnlineReward { get; set; }
    [DocumentProperty] public RemoteArena? Arena { get; set; }
    [DocumentProperty] public int TotalPurchase { get => _totalPurchase; set => _totalPurchase = Math.Max(0, value); }
    [DocumentProperty] public string? InviteLink { get; set; }
    [DocumentProperty] public int InviteCount { get => inviteCount; set => inviteCount = Math.Max(0, value); }
    [DocumentProperty] public List<int>? InviteRewardIds { get; set; } = new();

    private int loginDay, inviteCount;
    private int _totalPurchase;

    /// <summary>A one-line debugging text; nothing parses it.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}|{4}|{5}",
        ProfileId, LoginDay, TotalPurchase, Pairs(Currencies), Pairs(Stats), Pairs(Attributes));

    private static string Pairs<TValue>(Dictionary<int, TValue>? map)
    {
        var text = new StringBuilder();
        if (map is not null)
            foreach (var (key, value) in map) text.Append(CultureInfo.InvariantCulture, $"[{key},{value}]");
        return text.ToString();
    }
}

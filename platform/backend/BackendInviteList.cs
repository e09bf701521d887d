namespace tevro.platform;

/// <summary>
/// The inviters' lists in the game's backend: "Invite-Rewards/INVITER/List", one document per arrival whose id is the
/// arriving player's uid, so a player who opens the link again arrives once. The backend lets only the arriving
/// player write it and only the inviter read and empty the list.
/// </summary>
public sealed class BackendInviteList(BackendDocumentDatabase documents) : IInviteList
{
    public const string Collection = "Invite-Rewards";
    public const string List = "List";
    public const string InvitedIdField = "InvitedId";

    private static string ListOf(string inviterId) => Collection + "/" + inviterId + "/" + List;

    public Task Add(string inviterId, string invitedId) =>
        documents.Write(ListOf(inviterId), invitedId, new Dictionary<string, object?> { [InvitedIdField] = invitedId });

    public async Task<IReadOnlyList<InviteRecord>> Read(string inviterId) =>
        (await documents.List(ListOf(inviterId))).Select(d => new InviteRecord(d.id, d.fields.GetValueOrDefault(InvitedIdField) as string ?? "")).ToList();

    public Task Delete(string inviterId, IReadOnlyList<string> recordIds) =>
        recordIds.Count == 0 ? Task.CompletedTask : documents.DeleteBatch(recordIds.Select(id => ListOf(inviterId) + "/" + id));
}

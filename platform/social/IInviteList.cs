namespace tevro.platform;

/// <summary>One arrival in an inviter's list: the record's id in the store and the invited player's user id.</summary>
public sealed record InviteRecord(string Id, string InvitedId);

/// <summary>
/// The inviters' lists of arrivals in the cloud document store, one list per inviter's user id.
/// Every call answers or fails; none waits for ever.
/// </summary>
public interface IInviteList
{
    /// <summary>Adds a record of the invited player to the inviter's list; the store gives it its id.</summary>
    Task Add(string inviterId, string invitedId);

    /// <summary>The records now in the inviter's list.</summary>
    Task<IReadOnlyList<InviteRecord>> Read(string inviterId);

    /// <summary>Deletes those records of the inviter's list in one write; records added since stay.</summary>
    Task Delete(string inviterId, IReadOnlyList<string> recordIds);
}

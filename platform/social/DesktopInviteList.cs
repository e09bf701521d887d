using System.Globalization;

namespace tevro.platform;

/// <summary>Invite lists kept in memory for the run: on one desktop nobody else arrives, so a list holds only what this run added. Answers at once.</summary>
public sealed class DesktopInviteList : IInviteList
{
    private readonly Dictionary<string, List<InviteRecord>> _lists = new(StringComparer.Ordinal);
    private int _nextId;

    public Task Add(string inviterId, string invitedId)
    {
        if (!_lists.TryGetValue(inviterId, out var list)) _lists[inviterId] = list = new();
        list.Add(new InviteRecord((++_nextId).ToString(CultureInfo.InvariantCulture), invitedId));
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<InviteRecord>> Read(string inviterId) =>
        Task.FromResult<IReadOnlyList<InviteRecord>>(_lists.TryGetValue(inviterId, out var list) ? list.ToArray() : []);

    public Task Delete(string inviterId, IReadOnlyList<string> recordIds)
    {
        if (_lists.TryGetValue(inviterId, out var list)) list.RemoveAll(r => recordIds.Contains(r.Id));
        return Task.CompletedTask;
    }
}

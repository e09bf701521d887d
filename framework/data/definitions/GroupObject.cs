using tevro.engine;

namespace tevro;

/// <summary>A player-side group bound to a group definition by id, resolved lazily like <see cref="DataObject{T}"/>.</summary>
[Serializable]
public abstract class GroupObject<GroupDetail> where GroupDetail : BaseData
{
    [Saved] private int id;
    private GroupDetail? _detail;

    protected GroupObject() { }

    protected GroupObject(GroupDetail detail) => id = detail.id;

    public int Id => id;

    public GroupDetail? Detail => _detail ??= GetDetail();

    public abstract GroupDetail? GetDetail();
}

using tevro.engine;

namespace tevro;

/// <summary>
/// A player-side object bound to one definition record by id (an owned item, a quest in progress).
/// The record is resolved on first read of <see cref="Detail"/>; a failed lookup is asked again next time.
/// </summary>
[Serializable]
public abstract class DataObject<DetailConfig> where DetailConfig : BaseData
{
    [Saved] protected int id;
    [Saved] protected int detailId;
    private DetailConfig? _detail;

    protected DataObject() { }

    protected DataObject(DetailConfig detail)
    {
        id = NewId.Random();
        detailId = detail.id;
    }

    public int Id => id;
    public int DetailId => detailId;

    public DetailConfig? Detail => _detail ??= GetDetail();

    public override string ToString() => Detail?.name ?? "";

    public virtual void Init(int id, int detailId)
    {
        this.id = id;
        this.detailId = detailId;
        _detail = null; // a cached record of the old id would answer for the new one
    }

    /// <summary>Looks the detail up by <see cref="DetailId"/> in its asset; none when missing.</summary>
    public abstract DetailConfig? GetDetail();

    public static implicit operator bool(DataObject<DetailConfig>? data) => data is not null;
}

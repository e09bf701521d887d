using System.Globalization;

namespace tevro;

/// <summary>
/// Names a store pack and its group; -1 is none. Unlike the other ids it is held by reference, so a
/// field or list element of this type may be absent (null converts to -1).
/// </summary>
public sealed record IAPPackageId
{
    public int groupId = -1;
    public int id = -1;

    public IAPPackageId() { }
    public IAPPackageId(int id) => this.id = id;

    public IAPPackageId(int groupId, int id)
    {
        this.groupId = groupId;
        this.id = id;
    }

    public static implicit operator int(IAPPackageId? value) => value?.id ?? -1;
    public static implicit operator IAPPackageId(int value) => new(value);

    public override string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;

namespace tevro;

/// <summary>Names a chest by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ChestId
{
    public int id;

    public ChestId() => id = -1;
    public ChestId(int id) => this.id = id;

    public static implicit operator int(ChestId value) => value.id;
    public static implicit operator ChestId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

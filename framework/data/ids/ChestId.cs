using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a chest by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ChestId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ChestId() => id = -1;
    public ChestId(int id) => this.id = id;

    public static implicit operator int(ChestId value) => value.id;
    public static implicit operator ChestId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

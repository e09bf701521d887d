using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a UI location by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct LocationId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public LocationId() => id = -1;
    public LocationId(int id) => this.id = id;

    public static implicit operator int(LocationId value) => value.id;
    public static implicit operator LocationId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

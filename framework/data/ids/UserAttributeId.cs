using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names an attribute of the user schema by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct UserAttributeId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public UserAttributeId() => id = -1;
    public UserAttributeId(int id) => this.id = id;

    public static implicit operator int(UserAttributeId value) => value.id;
    public static implicit operator UserAttributeId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a stat of the user schema by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct UserStatId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public UserStatId() => id = -1;
    public UserStatId(int id) => this.id = id;

    public static implicit operator int(UserStatId value) => value.id;
    public static implicit operator UserStatId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

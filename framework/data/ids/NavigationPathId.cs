using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a navigation path by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct NavigationPathId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public NavigationPathId() => id = -1;
    public NavigationPathId(int id) => this.id = id;

    public static implicit operator int(NavigationPathId value) => value.id;
    public static implicit operator NavigationPathId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a scripted navigation by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct NavigationId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public NavigationId() => id = -1;
    public NavigationId(int id) => this.id = id;

    public static implicit operator int(NavigationId value) => value.id;
    public static implicit operator NavigationId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

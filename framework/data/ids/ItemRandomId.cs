using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a random-content table of the item database by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ItemRandomId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ItemRandomId() => id = -1;
    public ItemRandomId(int id) => this.id = id;

    public static implicit operator int(ItemRandomId value) => value.id;
    public static implicit operator ItemRandomId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

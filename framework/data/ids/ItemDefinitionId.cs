using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names an item definition (kind of item) by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ItemDefinitionId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ItemDefinitionId() => id = -1;
    public ItemDefinitionId(int id) => this.id = id;

    public static implicit operator int(ItemDefinitionId value) => value.id;
    public static implicit operator ItemDefinitionId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

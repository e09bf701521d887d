using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names an item detail and its item definition; -1 is none. Built from one int, the definitionId is -1 (not given).</summary>
public record struct ItemId
{
    public int definitionId;
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ItemId() : this(-1, -1) { }
    public ItemId(int id) : this(-1, id) { }

    public ItemId(int definitionId, int id)
    {
        this.definitionId = definitionId;
        this.id = id;
    }

    public static implicit operator int(ItemId value) => value.id;
    public static implicit operator ItemId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

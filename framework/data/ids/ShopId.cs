using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a shop by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ShopId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ShopId() => id = -1;
    public ShopId(int id) => this.id = id;

    public static implicit operator int(ShopId value) => value.id;
    public static implicit operator ShopId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

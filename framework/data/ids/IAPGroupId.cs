using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a store-pack group by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct IAPGroupId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public IAPGroupId() => id = -1;
    public IAPGroupId(int id) => this.id = id;

    public static implicit operator int(IAPGroupId value) => value.id;
    public static implicit operator IAPGroupId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

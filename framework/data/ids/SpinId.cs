using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a spin wheel by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct SpinId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public SpinId() => id = -1;
    public SpinId(int id) => this.id = id;

    public static implicit operator int(SpinId value) => value.id;
    public static implicit operator SpinId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

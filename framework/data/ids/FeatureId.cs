using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names an unlockable feature by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct FeatureId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public FeatureId() => id = -1;
    public FeatureId(int id) => this.id = id;

    public static implicit operator int(FeatureId value) => value.id;
    public static implicit operator FeatureId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

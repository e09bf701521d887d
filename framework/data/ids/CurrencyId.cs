using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a currency definition by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct CurrencyId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public CurrencyId() => id = -1;
    public CurrencyId(int id) => this.id = id;

    public static implicit operator int(CurrencyId value) => value.id;
    public static implicit operator CurrencyId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a game-action definition by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ActionId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ActionId() => id = -1;
    public ActionId(int id) => this.id = id;

    public static implicit operator int(ActionId value) => value.id;
    public static implicit operator ActionId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

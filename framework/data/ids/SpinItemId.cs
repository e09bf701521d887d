using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names an item of a spin wheel and its wheel; -1 is none. Built from one int, the spinId is -1 (not given).</summary>
public record struct SpinItemId
{
    public int spinId;
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public SpinItemId() : this(-1, -1) { }
    public SpinItemId(int id) : this(-1, id) { }

    public SpinItemId(int spinId, int id)
    {
        this.spinId = spinId;
        this.id = id;
    }

    public static implicit operator int(SpinItemId value) => value.id;
    public static implicit operator SpinItemId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

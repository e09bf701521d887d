using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a tutorial by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct TutorialId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public TutorialId() => id = -1;
    public TutorialId(int id) => this.id = id;

    public static implicit operator int(TutorialId value) => value.id;
    public static implicit operator TutorialId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

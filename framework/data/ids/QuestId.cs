using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a quest and its group; -1 is none. Built from one int, the groupId is -1 (not given).</summary>
public record struct QuestId
{
    public int groupId;
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public QuestId() : this(-1, -1) { }
    public QuestId(int id) : this(-1, id) { }

    public QuestId(int groupId, int id)
    {
        this.groupId = groupId;
        this.id = id;
    }

    public static implicit operator int(QuestId value) => value.id;
    public static implicit operator QuestId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

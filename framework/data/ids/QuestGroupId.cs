using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names a quest group by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct QuestGroupId
{
    public int groupId;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public QuestGroupId() => groupId = -1;
    public QuestGroupId(int groupId) => this.groupId = groupId;

    public static implicit operator int(QuestGroupId value) => value.groupId;
    public static implicit operator QuestGroupId(int value) => new(value);

    public override readonly string ToString() => groupId.ToString(CultureInfo.InvariantCulture);
}

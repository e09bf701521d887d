using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names an achievement group by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct AchievementGroupId
{
    public int groupId;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public AchievementGroupId() => groupId = -1;
    public AchievementGroupId(int groupId) => this.groupId = groupId;

    public static implicit operator int(AchievementGroupId value) => value.groupId;
    public static implicit operator AchievementGroupId(int value) => new(value);

    public override readonly string ToString() => groupId.ToString(CultureInfo.InvariantCulture);
}

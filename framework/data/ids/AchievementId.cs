using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

/// <summary>Names an achievement and its group; -1 is none. Built from one int, the groupId is -1 (not given).</summary>
public record struct AchievementId
{
    public int groupId;
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public AchievementId() : this(-1, -1) { }
    public AchievementId(int id) : this(-1, id) { }

    public AchievementId(int groupId, int id)
    {
        this.groupId = groupId;
        this.id = id;
    }

    public static implicit operator int(AchievementId value) => value.id;
    public static implicit operator AchievementId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

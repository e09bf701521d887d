using Newtonsoft.Json;

namespace tevro;

/// <summary>A stat value that sets an owned item apart from others of the same item detail.</summary>
[Serializable]
public record struct DistinctStat
{
    public int id;
    public int value;
    [JsonIgnore] public string name;

    [JsonConstructor]
    public DistinctStat() : this(0, 0) { }

    public DistinctStat(int id, int value)
    {
        this.id = id;
        this.value = value;
        name = "";
    }
}

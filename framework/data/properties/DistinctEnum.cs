using Newtonsoft.Json;

namespace tevro;

/// <summary>An enumeration value (as an owned item stores it) that sets an owned item apart.</summary>
[Serializable]
public record struct DistinctEnum
{
    public int id;
    public byte value;
    [JsonIgnore] public string name;

    [JsonConstructor]
    public DistinctEnum() : this(0, 0) { }

    public DistinctEnum(int id, byte value)
    {
        this.id = id;
        this.value = value;
        name = "";
    }
}

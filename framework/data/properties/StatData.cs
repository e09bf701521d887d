using Newtonsoft.Json;

namespace tevro;

/// <summary>The player's value of one stat; only the value is stored, the rest comes from the schema after load.</summary>
[Serializable]
public class StatData
{
    [JsonIgnore] public int id;
    [JsonIgnore] public string name = "";
    [JsonIgnore] public bool sync;
    public StatValue value;

    public StatData() { }
    public StatData(StatValue value) => this.value = value;
}

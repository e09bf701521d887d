using Newtonsoft.Json;

namespace tevro;

/// <summary>The player's value of a stat marked safe, kept masked in memory and in the save file.</summary>
[Serializable]
public class SafeStatData
{
    [JsonIgnore] public int id;
    [JsonIgnore] public string name = "";
    [JsonIgnore] public bool sync;
    public SafeInt value = new();

    public SafeStatData() { }

    /// <summary>Fails with an <see cref="InvalidCastException"/> for a Float value: a safe stat is an Int.</summary>
    public SafeStatData(StatValue value) => this.value = new SafeInt((int)value);
}

namespace tevro;

[Serializable]
public class StatListDetail
{
    public string name = "";
    public List<StatValue> values = new();

    public StatListDetail Clone() => new() { name = name, values = new List<StatValue>(values) };
}

namespace tevro;

/// <summary>A stat and the value it must reach.</summary>
[Serializable]
public class StatRequireDetail
{
    public int statId = -1;
    public long value = 1;

    public bool Satify(long statValue) => statValue >= value;
}

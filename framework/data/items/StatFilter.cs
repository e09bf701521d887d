namespace tevro;

/// <summary>An authoring filter of an item list by one stat.</summary>
[Serializable]
public class StatFilter
{
    public string name = "";
    public CompareFunc type;
    public StatValue value;

    /// <summary>Order comparisons read both values as ints; Equal and NotEqual compare the typed values.</summary>
    public bool Satify(StatDetail stat) => type switch
    {
        CompareFunc.None => true,
        CompareFunc.LessThan => stat.value.AsInt < value.AsInt,
        CompareFunc.LessOrEqual => stat.value.AsInt <= value.AsInt,
        CompareFunc.Equal => stat.value == value,
        CompareFunc.GreaterOrEqual => stat.value.AsInt >= value.AsInt,
        CompareFunc.Greater => stat.value.AsInt > value.AsInt,
        CompareFunc.NotEqual => stat.value != value,
        _ => true,
    };
}

namespace tevro;

/// <summary>A comparison of a stat's or a currency's int value with a fixed value.</summary>
[Serializable]
public class ComparableValueInt
{
    /// <summary>The stat or currency id.</summary>
    public int contentId = -1;
    public CompareFunc compareType = CompareFunc.Equal;
    public int value;

    /// <summary>Whether <paramref name="v"/> stands to <see cref="value"/> as <see cref="compareType"/> says; None and unknown codes always hold.</summary>
    public bool Compare(int v) => compareType switch
    {
        CompareFunc.LessThan => v < value,
        CompareFunc.LessOrEqual => v <= value,
        CompareFunc.Equal => v == value,
        CompareFunc.GreaterOrEqual => v >= value,
        CompareFunc.Greater => v > value,
        CompareFunc.NotEqual => v != value,
        _ => true,
    };
}

namespace tevro;

/// <summary>An authoring filter of an item list by one enumeration value.</summary>
[Serializable]
public class EnumFilter
{
    public int id;
    public int definitionId;
    public string value = "";
    public MatchType matchType = MatchType.Or;

    public EnumFilter() { }

    public EnumFilter(EnumPropertyDefinition property)
    {
        id = property.id;
        definitionId = property.definitionId;
    }
}

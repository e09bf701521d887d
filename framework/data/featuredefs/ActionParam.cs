namespace tevro;

/// <summary>A filter on one argument of a game action.</summary>
[Serializable]
public class ActionParam
{
    public ActionParamType type = ActionParamType.None;
    /// <summary>The expected id (-1 any), or the minimum for <see cref="ActionParamType.IntValue"/>.</summary>
    public int content;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public string? enumType;

    /// <summary>None accepts all; IntValue accepts at least <see cref="content"/>; an id filter accepts its id, and any id when either side is -1.</summary>
    public bool Satify(int value) => type switch
    {
        ActionParamType.None => true,
        ActionParamType.IntValue => value >= content,
        _ => content == -1 || value == -1 || value == content,
    };
}

namespace tevro;

/// <summary>A requirement that any of several actions counts toward.</summary>
[Serializable]
public class ActionRequires
{
    public List<ActionDetail> actions = new();
    public int count = 1;

    /// <summary>Some listed action, tried in order, has all three filters accepting; false for none listed.</summary>
    public bool Satify(ActionData data) => actions.Exists(a => a is not null && a.Satify(data));
}

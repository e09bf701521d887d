namespace tevro;

/// <summary>How many actions matching one action's filters complete a requirement.</summary>
[Serializable]
public class ActionRequire
{
    public ActionDetail? action;
    public int count = 1;

    /// <summary>The three filters accept the action's arguments; callers pick the requirements by action id first.</summary>
    public bool Satify(ActionData data) => action?.Satify(data) ?? false;
}

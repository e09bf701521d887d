namespace tevro;

/// <summary>A game action with one filter per argument.</summary>
[Serializable]
public class ActionDetail
{
    public int id = -1;
    public ActionParam[] actionParams = { new(), new(), new() };

    public ActionDetail() { }
    public ActionDetail(ActionDefinition definition) => id = definition.id;

    /// <summary>Every filter accepts its argument; the action's id is not compared.</summary>
    public bool Satify(ActionData action) =>
        Accepts(0, action.arg1) && Accepts(1, action.arg2) && Accepts(2, action.arg3);

    // A slot an asset leaves out filters nothing.
    private bool Accepts(int slot, int value) =>
        actionParams is null || slot >= actionParams.Length || actionParams[slot] is null || actionParams[slot].Satify(value);
}

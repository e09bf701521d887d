namespace tevro;

/// <summary>A condition met once a stat reaches a value.</summary>
[Serializable]
public class UnlockConditionDetail : BaseData
{
    public string displayName = "";
    /// <summary>Its condition group, which is the stat id.</summary>
    public int groupId;
    public int statId;
    public int requireValue;

    public UnlockConditionDetail() { }
    public UnlockConditionDetail(string name) : base(name) { }

    /// <summary>The stat's value, as int (a float stat truncated), has reached <see cref="requireValue"/>.</summary>
    public bool Satify() => UserData.Stat(statId).AsInt >= requireValue;
}

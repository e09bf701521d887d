namespace tevro;

/// <summary>The unlock conditions of one stat; its id and name are the stat's.</summary>
[Serializable]
public class UnlockConditionGroup : StatBoundGroup
{
    public UnlockConditionGroup() { }
    public UnlockConditionGroup(StatDefinition stat) : base(stat) { }
}

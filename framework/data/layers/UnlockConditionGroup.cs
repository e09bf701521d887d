namespace tevro;

/// <summary>The unlock conditions of one stat; its id and name are the stat's.</summary>
[Serializable]
public class UnlockConditionGroup : BaseData
{
    public int statId;
    private StatDefinition? _stat;
    private bool _statLooked;

    public UnlockConditionGroup() { }

    public UnlockConditionGroup(StatDefinition stat)
    {
        id = stat.id;
        name = stat.name;
        statId = stat.id;
    }

    /// <summary>The stat's definition, looked up once.</summary>
    public StatDefinition? StatDefinition
    {
        get
        {
            if (!_statLooked)
            {
                _stat = UserPropertyAsset.Ins?.FindStat(statId);
                _statLooked = true;
            }
            return _stat;
        }
    }
}

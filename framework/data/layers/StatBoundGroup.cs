namespace tevro;

/// <summary>A group record that belongs to one stat: its id and name are the stat's.</summary>
[Serializable]
public abstract class StatBoundGroup : BaseData
{
    public int statId;
    private StatDefinition? _stat;
    private bool _statLooked;

    protected StatBoundGroup() { }

    protected StatBoundGroup(StatDefinition stat)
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

namespace tevro;

/// <summary>An offer trigger: which pack to show at a UI location once enough counted game actions happened.</summary>
[Serializable]
public class IAPTrigger : BaseData
{
    public int locationId = -1;
    /// <summary>Counted game actions after which the trigger is due.</summary>
    public int frequences = 1;
    /// <summary>Offers of this trigger per run of the game.</summary>
    public int sessionEvent = 1;
    public TriggerType triggerType = TriggerType.AllConditionsMatched;
    /// <summary>Pick from the first segment of <see cref="targetedContents"/> that matches; none matching offers nothing.</summary>
    public bool userTargeted;
    public List<IAPPackageId> nonTargetedPackageIds = new();
    public List<IAPTriggerTargetedContent> targetedContents = new();
    public List<IAPTriggerCondition> conditions = new();
    /// <summary>Ids of the game actions that count toward <see cref="frequences"/>.</summary>
    public List<int> actions = new();

    public IAPTrigger() { }
    public IAPTrigger(string name) : base(name) { }
}

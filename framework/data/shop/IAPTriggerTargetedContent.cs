namespace tevro;

/// <summary>A player segment (every comparison on user stats holds) and the packs offered to it.</summary>
[Serializable]
public class IAPTriggerTargetedContent : Cloneable
{
    public string name = "";
    public List<ComparableValueInt> userStats = new();
    public List<IAPPackageId> contents = new();
}

namespace tevro;

/// <summary>One entry of a random table: an item detail, or another table to draw from.</summary>
[Serializable]
public class RandomContentDetail
{
    /// <summary>The kind of an item entry (for authoring).</summary>
    public int itemDefinitionId = -1;
    /// <summary>The item detail id of an Item entry; the table id of a SubRandom entry.</summary>
    public int contentId = -1;
    public RandomContentType type = RandomContentType.Item;
    /// <summary>The stat values that set the granted item apart.</summary>
    public DistinctStat[] stats = Array.Empty<DistinctStat>();
    public int weight = 100;
    /// <summary>Shown to players; the pick does not read it.</summary>
    public float probability;

    public ItemDetail? Item => ItemAsset.Ins?.Find(contentId);
}

namespace tevro;

/// <summary>One content layer's own copy of a chest's content.</summary>
[Serializable]
public class ChestLayer : Cloneable
{
    public int chestId;
    public ChestContent content = new();

    public ChestLayer() { }

    /// <summary>A copy of the chest's content that later changes to the chest do not reach.</summary>
    public ChestLayer(ChestDetail chest)
    {
        chestId = chest.id;
        content = chest.content.Clone();
    }
}

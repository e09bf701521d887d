namespace tevro;

/// <summary>The chest definitions; with <see cref="layerEnabled"/> chests take their content from the active layer of the stat <see cref="layerGroupId"/>.</summary>
public partial class ChestAsset : SingletonScriptObject<ChestAsset>
{
    public bool layerEnabled;
    public int layerGroupId = -1;
    public List<ChestDetail> chests = new();

    /// <summary>The first chest with that id, or none.</summary>
    public ChestDetail? Find(int id) => chests.Find(c => c is not null && c.id == id);
}

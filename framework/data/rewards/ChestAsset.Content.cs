namespace tevro;

public partial class ChestAsset
{
    /// <summary>What opening the chest grants. The content layers answer a layered chest's copy in place of its own content.</summary>
    public ChestContent GetActualChestContent(ChestDetail chest) => chest.content;
}

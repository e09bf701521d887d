namespace tevro;

/// <summary>A property whose value is a loadable asset (a picture, a template or a sound).</summary>
[Serializable]
public class AssetReferenceDefinition : BaseData
{
    public string displayName = "";
    public string? displayIcon;
    public AssetType type = AssetType.Sprite;
    public int colWidth = 80;

    public AssetReferenceDefinition() { }
    public AssetReferenceDefinition(string name) : base(name) { }
}

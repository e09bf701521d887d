namespace tevro;

/// <summary>One chest: its names, icons and content, and whether content layers hold copies of that content.</summary>
[Serializable]
public class ChestDetail : BaseData
{
    public string displayName = "";
    public string? icon;
    public string? keyIcon;
    public ChestContent content = new();
    public bool layerEnabled;
    /// <summary>Analytics id of the chest; nothing here reads it.</summary>
    public string trackingId = "";

    public ChestDetail() { }

    public ChestDetail(string name) : base(name) => displayName = name;
}

namespace tevro;

/// <summary>A prize of a spin wheel.</summary>
[Serializable]
public class SpinItemConfig : BaseGatchaItemDetail
{
    public SpinItemConfig() { }
    public SpinItemConfig(string name) : base(name) { }
}

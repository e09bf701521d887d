namespace tevro;

/// <summary>A prize of a lucky-box board.</summary>
[Serializable]
public class LuckyBoxConfig : BaseGatchaItemDetail
{
    public LuckyBoxConfig() { }
    public LuckyBoxConfig(string name) : base(name) { }
}

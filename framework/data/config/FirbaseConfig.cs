namespace tevro;

/// <summary>The domain and link prefix under which invite links are made.</summary>
[Serializable]
public class FirbaseConfig
{
    public string dynamicLinkDomain = "";
    public string dynamicLinkPrefix = "";
}

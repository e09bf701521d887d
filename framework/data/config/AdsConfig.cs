namespace tevro;

/// <summary>The ad configuration tree; its fields come with the ads facade.</summary>
[Serializable]
public class AdsConfig
{
}

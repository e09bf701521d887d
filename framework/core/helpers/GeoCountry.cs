namespace tevro;

/// <summary>The game service's reply to the country request.</summary>
[Serializable]
public sealed class GeoCountry
{
    public int[] range = [];
    public string country = "";
}

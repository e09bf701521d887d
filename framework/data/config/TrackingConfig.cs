namespace tevro;

/// <summary>The analytics configuration; its fields come with the analytics hub.</summary>
[Serializable]
public class TrackingConfig
{
}

namespace tevro;

/// <summary>The launch profiles; <see cref="GlobalConfig.selectedProfileId"/> names the one in use.</summary>
public class Profiles : SingletonScriptObject<Profiles>
{
    public List<ProfileConfig> profiles = new();
}

namespace tevro;

/// <summary>The user schema: the player's stats and attributes, with four built-in properties.</summary>
[Serializable]
public class UserPropertyDefinition : BaseObjectDefinition
{
    public const string kVip = "Vip";
    public const string kName = "Name";
    public const string kUserId = "UserId";
    public const string kLanguage = "Language";

    // Fixed ids of the built-in properties: the game reads them by these ids and saves stats under them.
    public const int kVipId = 1199550125;
    public const int kUserIdId = 1528579911;
    public const int kNameId = 1427204110;
    public const int kLanguageId = 935011623;

    public UserPropertyDefinition() { }
    public UserPropertyDefinition(string name) : base(name) { }

    /// <summary>Seeds the built-in properties into a schema without stats; false (and no change) otherwise.</summary>
    public bool Init()
    {
        if (stats.Count > 0) return false;
        stats.Add(new StatDefinition(kVip)
        {
            id = kVipId, displayName = kVip, type = StatValueType.Int, initValue = 0, safe = true, deletable = false,
        });
        attributes.Add(Text(kUserId, kUserIdId, sync: false));
        attributes.Add(Text(kName, kNameId, sync: true));
        var language = Text(kLanguage, kLanguageId, sync: true);
        language.initValue = AttributeValue.FromText("English");
        attributes.Add(language);
        DoDeserialize();
        return true;
    }

    private static AttributeDefinition Text(string name, int id, bool sync) =>
        new(name, AttributeType.String) { id = id, displayName = name, deletable = false, sync = sync };
}

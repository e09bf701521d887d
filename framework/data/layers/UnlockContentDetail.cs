using tevro.engine;

namespace tevro;

/// <summary>What an unlock condition releases: an item or a feature. Its display values are resolved on first use.</summary>
[Serializable]
public class UnlockContentDetail : BaseData
{
    public const string kNoCondition = "No Condition";

    public UnlockContentType type = UnlockContentType.Item;
    /// <summary>Own icon; when null the content's icon is used.</summary>
    public string? icon;
    public int conditionId = -1;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public int itemDefinitionId = -1;
    /// <summary>The item's or the feature's id, by <see cref="type"/>.</summary>
    public int contentId = -1;

    private UnlockConditionDetail? _condition;
    private string? _icon;
    private SceneObject? _template;
    private string? _displayName;

    public UnlockContentDetail() { }
    public UnlockContentDetail(string name) : base(name) { }

    public UnlockConditionDetail? UnlockCondition
    {
        get
        {
            if (_condition is null && conditionId != -1) _condition = UnlockContentAsset.Ins?.FindCondition(conditionId);
            return _condition;
        }
        set => _condition = value;
    }

    public string UnlockConditionName => UnlockCondition?.name ?? kNoCondition;

    public string UnlockConditionDisplayName => UnlockCondition?.displayName ?? kNoCondition;

    public string? Icon
    {
        get
        {
            if (!string.IsNullOrEmpty(icon)) return icon;
            return _icon ??= type == UnlockContentType.Item ? Item?.icon : Feature?.icon;
        }
    }

    public SceneObject? Template
    {
        get
        {
            if (_template is { IsAlive: true }) return _template;
            _template = type == UnlockContentType.Item
                ? Item?.UITemplate
                : Feature?.uiTemplate is { Length: > 0 } name ? Templates.Get(name) : null;
            return _template;
        }
    }

    /// <summary>The item's or feature's shown name; a missing one gives the empty text, which is kept for the run.</summary>
    public string DisplayName => _displayName ??= (type == UnlockContentType.Item ? Item?.displayName : Feature?.displayName) ?? "";

    private ItemDetail? Item => ItemAsset.Ins?.Find(contentId);

    private FeatureConfig? Feature => GameDefinitionAsset.Ins?.FindFeature(contentId);
}

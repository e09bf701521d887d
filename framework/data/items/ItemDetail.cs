using tevro.engine;

namespace tevro;

/// <summary>One concrete item: one value record per property of its kind.</summary>
[Serializable]
public class ItemDetail : BaseDetail<ItemDefinition>
{
    public string displayName = "";
    public string? icon;
    /// <summary>Copied from the kind when made.</summary>
    public int initAmount;
    public int capacity = -1;
    /// <summary>The inventory makes the plain owned item of an active detail at every load.</summary>
    public bool active = true;
    /// <summary>The unlock content that unlocks this item; -1 none.</summary>
    public int unlockContentId = -1;
    public List<StatDetail> stats = new();
    public List<ReferenceDetail> refs = new();
    public List<AttributeDetail> attributes = new();
    public List<AssetReferenceDetail> assetReferences = new();
    public List<EnumDetail> enums = new();
    /// <summary>Name of an optional further configuration asset; not read by the item database.</summary>
    public string? extendConfig;

    private readonly Dictionary<int, object> _enumValues = new();
    private SceneObject? _uiTemplate;
    private UnlockContentDetail? _unlockContent;
    // The holder of item templates belongs to one game.
    private sealed class TemplateHolder { public SceneObject? Container; }
    private static TemplateHolder s_holder => GameServices.Current.GetOrAdd(static _ => new TemplateHolder());

    public ItemDetail() { }

    /// <summary>A new item of a kind, with one value record per property of the kind.</summary>
    public ItemDetail(ItemDefinition definition) : base(definition)
    {
        displayName = definition.name;
        initAmount = definition.init;
        capacity = definition.capacity;
        foreach (var s in definition.stats) AddStat(s);
        foreach (var r in definition.refs) AddRef(r);
        foreach (var a in definition.attributes) AddAttr(a);
        foreach (var a in definition.assetRefs) AddAssetReference(a);
        foreach (var e in definition.enums) AddEnum(e);
    }

    public override ItemDefinition? GetDefinition(int id) => ItemAsset.Ins?.FindDefinition(id);

    public override string ToString() => name;

    public StatDetail? Stat(int id) => stats.Find(s => s.id == id);
    public StatDetail? Stat(StatDefinition definition) => Stat(definition.id);
    public AttributeDetail? Attr(int id) => attributes.Find(a => a.id == id);
    public AttributeDetail? Attr(AttributeDefinition definition) => Attr(definition.id);
    public AssetReferenceDetail? AssetReference(int id) => assetReferences.Find(a => a.id == id);
    public AssetReferenceDetail? AssetReference(AssetReferenceDefinition definition) => AssetReference(definition.id);
    public ReferenceDetail? Reference(int id) => refs.Find(r => r.id == id);
    public ReferenceDetail? Reference(ReferenceDefinition definition) => Reference(definition.id);
    public EnumDetail? EnumDetail(int id) => enums.Find(e => e.id == id);

    /// <summary>
    /// The enumeration property's value name read as a member of <typeparamref name="E"/> (exact case),
    /// remembered once it parses; the default of <typeparamref name="E"/> when there is no such
    /// property or the name is not a member.
    /// </summary>
    public E Type<E>(int enumId) where E : struct, Enum
    {
        if (_enumValues.TryGetValue(enumId, out var cached) && cached is E known) return known;
        var detail = EnumDetail(enumId);
        if (detail is null || !Enum.GetNames<E>().Contains(detail.name, StringComparer.Ordinal)) return default;
        var value = Enum.Parse<E>(detail.name);
        _enumValues[enumId] = value;
        return value;
    }

    /// <summary>
    /// This item's own copy of its kind's UI template, made on first read under a shared holder that
    /// survives scene loads and bound to this item; none when the kind has no template.
    /// </summary>
    public SceneObject? UITemplate
    {
        get
        {
            var definition = Definition;
            if (definition is null)
            {
                Log.Error($"ItemAsset: item {id} ({name}) names item definition {definitionId}, which does not exist");
                return null;
            }
            if (string.IsNullOrEmpty(definition.uiTemplate)) return null;
            if (_uiTemplate is { IsAlive: true }) return _uiTemplate;
            var holder = s_holder;
            if (holder.Container is not { IsAlive: true })
            {
                holder.Container = new SceneObject("ItemTemplates");
                holder.Container.KeepAcrossLoads();
            }
            var copy = Templates.Instantiate(definition.uiTemplate, holder.Container);
            if (copy is null)
            {
                Log.Error($"ItemAsset: UI template '{definition.uiTemplate}' of item definition {definition.name} does not exist");
                return null;
            }
            copy.Name = name;
            copy.GetComponent<UIItemDetail>()?.SetItemDetail(this);
            _uiTemplate = copy;
            return copy;
        }
    }

    /// <summary>
    /// The unlock content that releases this item, for kinds unlocked by progress; none for other kinds.
    /// Setting it also sets <see cref="unlockContentId"/> (-1 for none).
    /// </summary>
    public UnlockContentDetail? UnlockContent
    {
        get
        {
            if (_unlockContent is null && Definition is { unlockedByProgress: true })
                _unlockContent = UnlockContentAsset.Ins?.FindContent(unlockContentId);
            return _unlockContent;
        }
        set
        {
            _unlockContent = value;
            unlockContentId = value?.id ?? -1;
        }
    }

    // Authoring operations: a fresh value record per property, made as for a new item.

    public void AddStat(StatDefinition d) => stats.Add(new StatDetail(d));
    public void RemoveStat(StatDefinition d) => stats.RemoveAll(s => s.id == d.id);
    public void AddAttr(AttributeDefinition d) => attributes.Add(new AttributeDetail(d));
    public void RemoveAttr(AttributeDefinition d) => attributes.RemoveAll(a => a.id == d.id);
    public void AddAssetReference(AssetReferenceDefinition d) => assetReferences.Add(new AssetReferenceDetail(d));
    public void RemoveAssetReference(AssetReferenceDefinition d) => assetReferences.RemoveAll(a => a.id == d.id);
    public void AddRef(ReferenceDefinition d) => refs.Add(new ReferenceDetail(d));
    public void RemoveRef(ReferenceDefinition d) => refs.RemoveAll(r => r.id == d.id);
    public void AddEnum(EnumPropertyDefinition d) => enums.Add(new EnumDetail(d));
    public void RemoveEnum(EnumPropertyDefinition d) => enums.RemoveAll(e => e.id == d.id);
}

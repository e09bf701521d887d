using Newtonsoft.Json;
using tevro.engine;

namespace tevro;

/// <summary>
/// The property schema of one object kind. After it is read, <see cref="propertyDefinitions"/> holds a
/// flat view of every property (stats, attributes, references, asset references, enumerations, in that
/// order); before it is written, the typed lists are refilled from that view.
/// </summary>
[Serializable]
public class BaseObjectDefinition : BaseDefinition, ISerializationHooks
{
    public List<StatDefinition> stats = new();
    public List<AttributeDefinition> attributes = new();
    public List<AssetReferenceDefinition> assetRefs = new();
    public List<ReferenceDefinition> refs = new();
    public List<EnumPropertyDefinition> enums = new();
    [JsonIgnore] public List<PropertyDefinition> propertyDefinitions = new();
    private bool _viewBuilt;

    public BaseObjectDefinition() { }
    public BaseObjectDefinition(string name) : base(name) { }

    public virtual void OnBeforeSerialize()
    {
        // A schema built in code never had a view; writing it must not empty its lists.
        if (!_viewBuilt) return;
        stats = new();
        attributes = new();
        assetRefs = new();
        refs = new();
        enums = new();
        foreach (var p in propertyDefinitions)
        {
            switch (p.type)
            {
                case PropertyType.Stat: stats.Add(p.statDefinition); break;
                case PropertyType.Attribute: attributes.Add(p.attributeDefinition); break;
                case PropertyType.Reference: refs.Add(p.referenceDefinition); break;
                case PropertyType.AssetReference: assetRefs.Add(p.assetReferenceDefinition); break;
                case PropertyType.Enum: enums.Add(p.enumPropertyDefinition); break;
            }
        }
    }

    public virtual void OnAfterDeserialize()
    {
        stats ??= new();
        attributes ??= new();
        assetRefs ??= new();
        refs ??= new();
        enums ??= new();
        propertyDefinitions ??= new();
        propertyDefinitions.Clear();
        propertyDefinitions.AddRange(stats.Select(d => new PropertyDefinition(d)));
        propertyDefinitions.AddRange(attributes.Select(d => new PropertyDefinition(d)));
        propertyDefinitions.AddRange(refs.Select(d => new PropertyDefinition(d)));
        propertyDefinitions.AddRange(assetRefs.Select(d => new PropertyDefinition(d)));
        propertyDefinitions.AddRange(enums.Select(d => new PropertyDefinition(d)));
        _viewBuilt = true;
    }

    public void DoDeserialize() => OnAfterDeserialize();

    public StatDefinition? FindStat(int id) => stats.Find(s => s.id == id);
    public StatDefinition? FindStat(string name) => stats.Find(s => s.name == name);
    public AttributeDefinition? FindAttribute(int id) => attributes.Find(a => a.id == id);
    public AttributeDefinition? FindAttribute(string name) => attributes.Find(a => a.name == name);
    public ReferenceDefinition? FindRef(int id) => refs.Find(r => r.id == id);
    public ReferenceDefinition? FindRef(string name) => refs.Find(r => r.name == name);
    public EnumPropertyDefinition? FindEnum(int id) => enums.Find(e => e.id == id);
    public EnumPropertyDefinition? FindEnum(string name) => enums.Find(e => e.name == name);
}

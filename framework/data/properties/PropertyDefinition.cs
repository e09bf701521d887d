namespace tevro;

/// <summary>
/// One property of any kind, seen uniformly (for authoring tools). Only the slot named by
/// <see cref="type"/> is meaningful; the others hold blank definitions so the kind can be switched.
/// </summary>
public class PropertyDefinition
{
    public PropertyType type;
    public StatDefinition statDefinition;
    public AttributeDefinition attributeDefinition;
    public ReferenceDefinition referenceDefinition;
    public AssetReferenceDefinition assetReferenceDefinition;
    public EnumPropertyDefinition enumPropertyDefinition;
    public bool deletable = true;
    private bool sync;
    /// <summary>Whether authoring tools offer the sync switch.</summary>
    public bool drawSync = true;

    /// <summary>A Stat property whose blank slots each have a fresh random id.</summary>
    public PropertyDefinition()
    {
        type = PropertyType.Stat;
        statDefinition = new StatDefinition { id = NewId.Random() };
        attributeDefinition = new AttributeDefinition { id = NewId.Random() };
        referenceDefinition = new ReferenceDefinition { id = NewId.Random() };
        assetReferenceDefinition = new AssetReferenceDefinition { id = NewId.Random() };
        enumPropertyDefinition = new EnumPropertyDefinition { id = NewId.Random() };
    }

    public PropertyDefinition(StatDefinition stat) : this(PropertyType.Stat)
    {
        statDefinition = stat;
        deletable = stat.deletable;
        sync = stat.sync;
    }

    public PropertyDefinition(AttributeDefinition attribute) : this(PropertyType.Attribute)
    {
        attributeDefinition = attribute;
        deletable = attribute.deletable;
        sync = attribute.sync;
        drawSync = attribute.name != UserPropertyDefinition.kUserId && attribute.type == AttributeType.String;
    }

    public PropertyDefinition(ReferenceDefinition reference) : this(PropertyType.Reference) => referenceDefinition = reference;

    public PropertyDefinition(EnumPropertyDefinition enumProperty) : this(PropertyType.Enum) => enumPropertyDefinition = enumProperty;

    public PropertyDefinition(AssetReferenceDefinition assetReference) : this(PropertyType.AssetReference) => assetReferenceDefinition = assetReference;

    private PropertyDefinition(PropertyType type)
    {
        this.type = type;
        statDefinition = new StatDefinition();
        attributeDefinition = new AttributeDefinition();
        referenceDefinition = new ReferenceDefinition();
        assetReferenceDefinition = new AssetReferenceDefinition();
        enumPropertyDefinition = new EnumPropertyDefinition();
    }

    public int Id => type switch
    {
        PropertyType.Stat => statDefinition.id,
        PropertyType.Attribute => attributeDefinition.id,
        PropertyType.Reference => referenceDefinition.id,
        PropertyType.Enum => enumPropertyDefinition.id,
        PropertyType.AssetReference => assetReferenceDefinition.id,
        _ => -1,
    };

    public string Name
    {
        get => Slot?.name ?? "";
        set { if (Slot is { } slot) slot.name = value; }
    }

    public string ValueType => type switch
    {
        PropertyType.Stat => statDefinition.type.ToString(),
        PropertyType.Attribute => attributeDefinition.type.ToString(),
        PropertyType.Reference => "Item",
        PropertyType.Enum => "Enum",
        PropertyType.AssetReference => assetReferenceDefinition.type.ToString(),
        _ => "",
    };

    public string DisplayName
    {
        get => type switch
        {
            PropertyType.Stat => statDefinition.displayName,
            PropertyType.Attribute => attributeDefinition.displayName,
            PropertyType.Reference => "Item Id",
            PropertyType.AssetReference => assetReferenceDefinition.displayName,
            _ => "",
        };
        set
        {
            switch (type)
            {
                case PropertyType.Stat: statDefinition.displayName = value; break;
                case PropertyType.Attribute: attributeDefinition.displayName = value; break;
                case PropertyType.AssetReference: assetReferenceDefinition.displayName = value; break;
            }
        }
    }

    public string? DisplayIcon
    {
        get => type switch
        {
            PropertyType.Stat => statDefinition.displayIcon,
            PropertyType.Attribute => attributeDefinition.displayIcon,
            PropertyType.AssetReference => assetReferenceDefinition.displayIcon,
            _ => null,
        };
        set
        {
            switch (type)
            {
                case PropertyType.Stat: statDefinition.displayIcon = value; break;
                case PropertyType.Attribute: attributeDefinition.displayIcon = value; break;
                case PropertyType.AssetReference: assetReferenceDefinition.displayIcon = value; break;
            }
        }
    }

    public int ColWidth
    {
        get => type switch
        {
            PropertyType.Stat => statDefinition.colWidth,
            PropertyType.Attribute => attributeDefinition.colWidth,
            PropertyType.Reference => referenceDefinition.colWidth,
            PropertyType.Enum => enumPropertyDefinition.colWidth,
            PropertyType.AssetReference => assetReferenceDefinition.colWidth,
            _ => 80,
        };
        set
        {
            switch (type)
            {
                case PropertyType.Stat: statDefinition.colWidth = value; break;
                case PropertyType.Attribute: attributeDefinition.colWidth = value; break;
                case PropertyType.Reference: referenceDefinition.colWidth = value; break;
                case PropertyType.Enum: enumPropertyDefinition.colWidth = value; break;
                case PropertyType.AssetReference: assetReferenceDefinition.colWidth = value; break;
            }
        }
    }

    public bool Sync
    {
        get => sync;
        set
        {
            sync = value;
            if (type == PropertyType.Stat) statDefinition.sync = value;
            else if (type == PropertyType.Attribute) attributeDefinition.sync = value;
        }
    }

    private BaseData? Slot => type switch
    {
        PropertyType.Stat => statDefinition,
        PropertyType.Attribute => attributeDefinition,
        PropertyType.Reference => referenceDefinition,
        PropertyType.Enum => enumPropertyDefinition,
        PropertyType.AssetReference => assetReferenceDefinition,
        _ => null,
    };
}

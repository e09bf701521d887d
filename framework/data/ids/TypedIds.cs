using System.Globalization;
using Newtonsoft.Json;

namespace tevro;

// The typed ids: each names a definition record by its int id (some with the id of its group too); -1 is none.

/// <summary>Names an achievement group by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct AchievementGroupId
{
    public int groupId;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public AchievementGroupId() => groupId = -1;
    public AchievementGroupId(int groupId) => this.groupId = groupId;

    public static implicit operator int(AchievementGroupId value) => value.groupId;
    public static implicit operator AchievementGroupId(int value) => new(value);

    public override readonly string ToString() => groupId.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names an achievement and its group; -1 is none. Built from one int, the groupId is -1 (not given).</summary>
public record struct AchievementId
{
    public int groupId;
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public AchievementId() : this(-1, -1) { }
    public AchievementId(int id) : this(-1, id) { }

    public AchievementId(int groupId, int id)
    {
        this.groupId = groupId;
        this.id = id;
    }

    public static implicit operator int(AchievementId value) => value.id;
    public static implicit operator AchievementId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a game-action definition by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ActionId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ActionId() => id = -1;
    public ActionId(int id) => this.id = id;

    public static implicit operator int(ActionId value) => value.id;
    public static implicit operator ActionId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a chest by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ChestId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ChestId() => id = -1;
    public ChestId(int id) => this.id = id;

    public static implicit operator int(ChestId value) => value.id;
    public static implicit operator ChestId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a currency definition by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct CurrencyId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public CurrencyId() => id = -1;
    public CurrencyId(int id) => this.id = id;

    public static implicit operator int(CurrencyId value) => value.id;
    public static implicit operator CurrencyId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names an unlockable feature by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct FeatureId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public FeatureId() => id = -1;
    public FeatureId(int id) => this.id = id;

    public static implicit operator int(FeatureId value) => value.id;
    public static implicit operator FeatureId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a store-pack group by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct IAPGroupId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public IAPGroupId() => id = -1;
    public IAPGroupId(int id) => this.id = id;

    public static implicit operator int(IAPGroupId value) => value.id;
    public static implicit operator IAPGroupId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Names a store pack and its group; -1 is none. Unlike the other ids it is held by reference, so a
/// field or list element of this type may be absent (null converts to -1).
/// </summary>
public sealed record IAPPackageId
{
    public int groupId = -1;
    public int id = -1;

    public IAPPackageId() { }
    public IAPPackageId(int id) => this.id = id;

    public IAPPackageId(int groupId, int id)
    {
        this.groupId = groupId;
        this.id = id;
    }

    public static implicit operator int(IAPPackageId? value) => value?.id ?? -1;
    public static implicit operator IAPPackageId(int value) => new(value);

    public override string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names an item definition (kind of item) by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ItemDefinitionId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ItemDefinitionId() => id = -1;
    public ItemDefinitionId(int id) => this.id = id;

    public static implicit operator int(ItemDefinitionId value) => value.id;
    public static implicit operator ItemDefinitionId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names an item detail and its item definition; -1 is none. Built from one int, the definitionId is -1 (not given).</summary>
public record struct ItemId
{
    public int definitionId;
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ItemId() : this(-1, -1) { }
    public ItemId(int id) : this(-1, id) { }

    public ItemId(int definitionId, int id)
    {
        this.definitionId = definitionId;
        this.id = id;
    }

    public static implicit operator int(ItemId value) => value.id;
    public static implicit operator ItemId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a random-content table of the item database by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ItemRandomId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ItemRandomId() => id = -1;
    public ItemRandomId(int id) => this.id = id;

    public static implicit operator int(ItemRandomId value) => value.id;
    public static implicit operator ItemRandomId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a UI location by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct LocationId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public LocationId() => id = -1;
    public LocationId(int id) => this.id = id;

    public static implicit operator int(LocationId value) => value.id;
    public static implicit operator LocationId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a scripted navigation by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct NavigationId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public NavigationId() => id = -1;
    public NavigationId(int id) => this.id = id;

    public static implicit operator int(NavigationId value) => value.id;
    public static implicit operator NavigationId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a navigation path by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct NavigationPathId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public NavigationPathId() => id = -1;
    public NavigationPathId(int id) => this.id = id;

    public static implicit operator int(NavigationPathId value) => value.id;
    public static implicit operator NavigationPathId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a quest group by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct QuestGroupId
{
    public int groupId;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public QuestGroupId() => groupId = -1;
    public QuestGroupId(int groupId) => this.groupId = groupId;

    public static implicit operator int(QuestGroupId value) => value.groupId;
    public static implicit operator QuestGroupId(int value) => new(value);

    public override readonly string ToString() => groupId.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a quest and its group; -1 is none. Built from one int, the groupId is -1 (not given).</summary>
public record struct QuestId
{
    public int groupId;
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public QuestId() : this(-1, -1) { }
    public QuestId(int id) : this(-1, id) { }

    public QuestId(int groupId, int id)
    {
        this.groupId = groupId;
        this.id = id;
    }

    public static implicit operator int(QuestId value) => value.id;
    public static implicit operator QuestId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a shop by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct ShopId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public ShopId() => id = -1;
    public ShopId(int id) => this.id = id;

    public static implicit operator int(ShopId value) => value.id;
    public static implicit operator ShopId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a spin wheel by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct SpinId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public SpinId() => id = -1;
    public SpinId(int id) => this.id = id;

    public static implicit operator int(SpinId value) => value.id;
    public static implicit operator SpinId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names an item of a spin wheel and its wheel; -1 is none. Built from one int, the spinId is -1 (not given).</summary>
public record struct SpinItemId
{
    public int spinId;
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public SpinItemId() : this(-1, -1) { }
    public SpinItemId(int id) : this(-1, id) { }

    public SpinItemId(int spinId, int id)
    {
        this.spinId = spinId;
        this.id = id;
    }

    public static implicit operator int(SpinItemId value) => value.id;
    public static implicit operator SpinItemId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a tutorial by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct TutorialId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public TutorialId() => id = -1;
    public TutorialId(int id) => this.id = id;

    public static implicit operator int(TutorialId value) => value.id;
    public static implicit operator TutorialId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a step of a tutorial and its tutorial; -1 is none. Built from one int, the tutorialId is -1 (not given).</summary>
public record struct TutorialStepId
{
    public int tutorialId;
    public int stepId;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public TutorialStepId() : this(-1, -1) { }
    public TutorialStepId(int stepId) : this(-1, stepId) { }

    public TutorialStepId(int tutorialId, int stepId)
    {
        this.tutorialId = tutorialId;
        this.stepId = stepId;
    }

    public static implicit operator int(TutorialStepId value) => value.stepId;
    public static implicit operator TutorialStepId(int value) => new(value);

    public override readonly string ToString() => stepId.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names an attribute of the user schema by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct UserAttributeId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public UserAttributeId() => id = -1;
    public UserAttributeId(int id) => this.id = id;

    public static implicit operator int(UserAttributeId value) => value.id;
    public static implicit operator UserAttributeId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Names a stat of the user schema by id; -1 is none. Its decimal text is also the notification scope of that record.</summary>
public record struct UserStatId
{
    public int id;

    // Also how the reader makes one, so members missing from a file stay none.
    [JsonConstructor]
    public UserStatId() => id = -1;
    public UserStatId(int id) => this.id = id;

    public static implicit operator int(UserStatId value) => value.id;
    public static implicit operator UserStatId(int value) => new(value);

    public override readonly string ToString() => id.ToString(CultureInfo.InvariantCulture);
}

namespace tevro.engine;

/// <summary>Marks a non-public field as part of an asset's or record's stored form.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SavedAttribute : Attribute;

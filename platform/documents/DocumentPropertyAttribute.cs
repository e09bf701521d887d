namespace tevro.platform;

/// <summary>A stored property: under its own name unless <see cref="Name"/> is given, through a converter when one is named.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DocumentPropertyAttribute : Attribute
{
    public DocumentPropertyAttribute() { }
    public DocumentPropertyAttribute(string name) => Name = name;

    public string? Name { get; }

    /// <summary>An <see cref="IDocumentConverter"/> with a parameterless constructor.</summary>
    public Type? ConverterType { get; set; }
}

namespace tevro.platform;

/// <summary>Marks a class stored as a map of its <see cref="DocumentPropertyAttribute"/> properties.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DocumentDataAttribute : Attribute { }

namespace tevro;

/// <summary>Marks a field as read-only for an editor; it changes nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute { }

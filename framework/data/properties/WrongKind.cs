namespace tevro;

/// <summary>The failure of reading or writing a typed value as a kind it does not hold.</summary>
internal static class WrongKind
{
    public static InvalidCastException Cast(string typeName, string into, object kind) =>
        new($"Cannot cast this {typeName} instance into {into}, because it contains a {kind} value.");
}

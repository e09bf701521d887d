namespace tevro;

/// <summary>Type helpers.</summary>
public static class TypeExt
{
    private static readonly HashSet<Type> Numeric =
    [
        typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal),
    ];

    /// <summary>True exactly for the 8- to 64-bit integers, float, double and decimal; an enumeration is not one.</summary>
    public static bool IsNumericType(this Type type) => Numeric.Contains(type);
}

/*
 * Pins which types count as numeric: the eleven built-in number types do, while bool, char, nint,
 * nullable and enum types do not.
 */
namespace tevro.tests.core.ext;

public sealed class TypeExtTests
{
    /// <summary>
    /// Type.GetTypeCode reports Byte for this enum, so a check by type code alone would accept it.
    /// </summary>
    private enum Small : byte { A }

    [Theory]
    [InlineData(typeof(sbyte), true)]
    [InlineData(typeof(byte), true)]
    [InlineData(typeof(short), true)]
    [InlineData(typeof(ushort), true)]
    [InlineData(typeof(int), true)]
    [InlineData(typeof(uint), true)]
    [InlineData(typeof(long), true)]
    [InlineData(typeof(ulong), true)]
    [InlineData(typeof(float), true)]
    [InlineData(typeof(double), true)]
    [InlineData(typeof(decimal), true)]
    [InlineData(typeof(bool), false)]
    [InlineData(typeof(char), false)]
    [InlineData(typeof(string), false)]
    [InlineData(typeof(int?), false)]
    [InlineData(typeof(Small), false)]
    [InlineData(typeof(nint), false)]
    public void IsNumericType(Type type, bool expected) => Assert.Equal(expected, type.IsNumericType());
}

using System.Globalization;

namespace tevro;

/// <summary>An int whose bytes are XOR-masked in memory; copies share the masked bytes.</summary>
public readonly struct ProtectedInt
{
    private readonly MaskedBytes<int> _masked;

    public ProtectedInt(int value) => _masked = new MaskedBytes<int>(value);

    /// <summary>True for the default value, which holds no bytes yet (and reads 0).</summary>
    public bool IsNull => _masked.IsNull;

    public static implicit operator ProtectedInt(int value) => new(value);
    public static implicit operator int(ProtectedInt value) => value._masked.Read();
    public static int operator +(ProtectedInt a, int b) => a._masked.Read() + b;

    public override string ToString() => _masked.Read().ToString(CultureInfo.CurrentCulture);
    public string ToString(string? format) => _masked.Read().ToString(format, CultureInfo.CurrentCulture);
}

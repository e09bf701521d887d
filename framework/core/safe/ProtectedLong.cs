using System.Globalization;

namespace tevro;

/// <summary>A 64-bit int whose bytes are XOR-masked in memory; copies share the masked bytes.</summary>
public readonly struct ProtectedLong
{
    private readonly MaskedBytes<long> _masked;

    public ProtectedLong(long value) => _masked = new MaskedBytes<long>(value);

    /// <summary>True for the default value, which holds no bytes yet (and reads 0).</summary>
    public bool IsNull => _masked.IsNull;

    public static implicit operator ProtectedLong(long value) => new(value);
    public static implicit operator long(ProtectedLong value) => value._masked.Read();
    public static long operator +(ProtectedLong a, long b) => a._masked.Read() + b;

    public override string ToString() => _masked.Read().ToString(CultureInfo.CurrentCulture);
}

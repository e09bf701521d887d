using System.Globalization;

namespace tevro;

/// <summary>A float whose bytes are XOR-masked in memory; copies share the masked bytes.</summary>
public readonly struct ProtectedFloat
{
    private readonly MaskedBytes<float> _masked;

    public ProtectedFloat(float value) => _masked = new MaskedBytes<float>(value);

    /// <summary>True for the default value, which holds no bytes yet (and reads 0).</summary>
    public bool IsNull => _masked.IsNull;

    public static implicit operator ProtectedFloat(float value) => new(value);
    public static implicit operator float(ProtectedFloat value) => value._masked.Read();
    public static float operator +(ProtectedFloat a, float b) => a._masked.Read() + b;

    public override string ToString() => _masked.Read().ToString(CultureInfo.CurrentCulture);
    public string ToString(string? format) => _masked.Read().ToString(format, CultureInfo.CurrentCulture);
}

using System.Globalization;

namespace tevro;

/// <summary>A float whose bytes are XOR-masked in memory; copies share the masked bytes.</summary>
public readonly struct ProtectedFloat
{
    private readonly MaskedBytes<float> masked;

    public ProtectedFloat(float value) => masked = new MaskedBytes<float>(value);

    /// <summary>True for the default value, which holds no bytes yet (and reads 0).</summary>
    public bool IsNull => masked.IsNull;

    public static implicit operator ProtectedFloat(float value) => new(value);
    public static implicit operator float(ProtectedFloat value) => value.masked.Read();
    public static float operator +(ProtectedFloat a, float b) => a.masked.Read() + b;

    public override string ToString() => masked.Read().ToString(CultureInfo.CurrentCulture);
    public string ToString(string? format) => masked.Read().ToString(format, CultureInfo.CurrentCulture);
}

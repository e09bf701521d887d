namespace tevro;

/// <summary>A double kept only as cipher text; a holder never written reads 0.</summary>
public class SafeDouble : SafeValue
{
    public SafeDouble() { }

    public SafeDouble(double value) => Value = value;

    public double Value
    {
        get => IsUnwritten ? 0 : Protector.DecryptToDouble(bytes);
        set => bytes = Protector.Encrypt(value);
    }

    private protected override void ReadBack() => _ = Value;
}

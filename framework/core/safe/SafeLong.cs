namespace tevro;

/// <summary>A 64-bit int kept only as cipher text; a holder never written reads 0.</summary>
public class SafeLong : SafeValue
{
    public SafeLong() { }

    public SafeLong(long value) => Value = value;

    public long Value
    {
        get => IsUnwritten ? 0 : Protector.DecryptToLong(bytes);
        set => bytes = Protector.Encrypt(value);
    }

    private protected override void ReadBack() => _ = Value;
}

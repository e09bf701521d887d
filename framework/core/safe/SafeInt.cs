namespace tevro;

/// <summary>An int kept only as cipher text; a holder never written reads 0.</summary>
public class SafeInt : SafeValue
{
    public SafeInt() { }

    public SafeInt(int value) => Value = value;

    public int Value
    {
        get => IsUnwritten ? 0 : Protector.DecryptToInt(bytes);
        set => bytes = Protector.Encrypt(value);
    }

    private protected override void ReadBack() => _ = Value;
}

using System.Security.Cryptography;
using tevro.engine;

namespace tevro;

/// <summary>Base of numbers held only as AES cipher text: the plain value exists only while it is read or written.</summary>
public abstract class SafeValue
{
    // One key and IV for the whole process; they come from the masking setting on first use.
    internal static byte[] key = [];
    internal static byte[] iv = [];
    private static readonly object KeyGate = new();

    /// <summary>The cipher text of the current value; eight zero bytes until a value is stored.</summary>
    [Saved] internal byte[] bytes = new byte[8];

    private DataProtector? dataProtector;

    /// <summary>Prepares this value's cipher worker; every read and write calls it.</summary>
    public void InitAes()
    {
        if (dataProtector is not null) return;
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        lock (KeyGate)
        {
            if (key.Length == 0 && SafeValueKeys.Load() is var (k, v)) (key, iv) = (k, v);
            if (key.Length != 0)
            {
                aes.Key = key;
                aes.IV = iv;
            }
            else
            {
                // No setting: this run keeps the fresh key, so its masked values do not read back later.
                Log.Warning("SafeValue: no masking key is set; masked values of this run will not read back in a later run");
                key = aes.Key;
                iv = aes.IV;
            }
        }
        dataProtector = new DataProtector(aes);
    }

    private protected DataProtector Protector
    {
        get
        {
            InitAes();
            return dataProtector!;
        }
    }

    /// <summary>True until a value is stored: such a holder reads 0.</summary>
    private protected bool IsUnwritten => bytes is null || bytes.Length == 0 || (bytes.Length == 8 && !bytes.AsSpan().ContainsAnyExcept((byte)0));

    /// <summary>Reads the stored value back once; fails as the value's reads would.</summary>
    private protected abstract void ReadBack();

    /// <summary>Why the stored cipher text cannot be read back (damaged bytes, another key), or none.</summary>
    internal string? Unreadable()
    {
        try
        {
            ReadBack();
            return null;
        }
        catch (CryptographicException ex) { return ex.Message; }
    }

    /// <summary>Why the masking setting cannot serve (not Base64, or of the wrong length), or none; a program asks before it starts.</summary>
    public static string? SettingProblem()
    {
        try
        {
            SafeValueKeys.Load();
            return null;
        }
        catch (InvalidOperationException ex) { return ex.Message; }
    }

    /// <summary>Forgets the process-wide key so that the next value reads the setting again.</summary>
    internal static void ResetKeys()
    {
        lock (KeyGate)
        {
            key = [];
            iv = [];
        }
    }
}

using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace tevro;

/// <summary>
/// The local save file's layers, outside in: UTF-8 mark, Base64 of salt ‖ IV ‖ cipher text;
/// the key from PBKDF2-HMAC-SHA1 over the password, the salt and 1,000 rounds; Rijndael with a
/// 256-bit key and block in CBC with PKCS#7; inside, Base64 of a UTF-8 mark and the JSON.
/// Salt and IV are fresh for every write.
/// </summary>
public static class SaveFile
{
    public const int SaltLength = 32;
    public const int IvLength = 32;
    public const int KeyLength = 32;
    public const int Iterations = 1000;
    private const int BlockBits = 256;
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Base64 of the class's short name, with "_win" on Windows.</summary>
    public static string FileName(Type recordType) => FileName(recordType.Name, OperatingSystem.IsWindows());

    public static string FileName(string shortName, bool windows) =>
        Convert.ToBase64String(Encoding.ASCII.GetBytes(shortName)) + (windows ? "_win" : "");

    /// <summary>Whether a file name is one that <see cref="FileName(string, bool)"/> gives.</summary>
    public static bool IsFileName(string name)
    {
        var stem = name.EndsWith("_win", StringComparison.Ordinal) ? name[..^4] : name;
        var bytes = new byte[stem.Length];
        return stem.Length > 0 && Convert.TryFromBase64String(stem, bytes, out var n) && n > 0
            && bytes.AsSpan(0, n).IndexOfAnyExcept(IdentifierBytes) < 0;
    }

    private static readonly System.Buffers.SearchValues<byte> IdentifierBytes =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_"u8);

    public static byte[] Encode(string json, string password)
    {
        var inner = Convert.ToBase64String([.. Bom, .. Encoding.UTF8.GetBytes(json)]);
        var head = new byte[SaltLength + IvLength];
        RandomNumberGenerator.Fill(head);
        var cipher = Cipher(forEncryption: true, password, head, Encoding.ASCII.GetBytes(inner));
        var outer = Convert.ToBase64String([.. head, .. cipher]);
        return [.. Bom, .. Encoding.ASCII.GetBytes(outer)];
    }

    /// <summary>The JSON text of a file's bytes; a damaged file or another password fails with a <see cref="FormatException"/> or <see cref="CryptoException"/>.</summary>
    public static string Decode(ReadOnlySpan<byte> file, string password)
    {
        var outer = Convert.FromBase64String(Encoding.ASCII.GetString(SkipBom(file)));
        if (outer.Length < SaltLength + IvLength + BlockBits / 8)
            throw new FormatException($"the file holds {outer.Length} bytes, too few for salt, IV and one block");
        var plain = Cipher(forEncryption: false, password, outer.AsSpan(0, SaltLength + IvLength), outer.AsSpan(SaltLength + IvLength));
        var inner = Convert.FromBase64String(Encoding.ASCII.GetString(plain));
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(SkipBom(inner)); }
        catch (DecoderFallbackException ex) { throw new FormatException("the inner layer is not UTF-8 text", ex); }
    }

    /// <summary>The 32-byte key of a password and salt.</summary>
    public static byte[] DeriveKey(string password, ReadOnlySpan<byte> salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeyLength);

    private static byte[] Cipher(bool forEncryption, string password, ReadOnlySpan<byte> head, ReadOnlySpan<byte> data)
    {
        var key = DeriveKey(password, head[..SaltLength]);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(BlockBits)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), head.Slice(SaltLength, IvLength).ToArray()));
        CryptographicOperations.ZeroMemory(key);
        return cipher.DoFinal(data.ToArray());
    }

    private static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Bom) ? bytes[3..] : bytes;
}

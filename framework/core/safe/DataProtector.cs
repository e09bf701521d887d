using System.Buffers.Binary;
using System.Security.Cryptography;

namespace tevro;

/// <summary>The cipher work of one masked value: one AES block per number, with transforms made once.</summary>
public sealed class DataProtector
{
    private readonly ICryptoTransform encryptor;
    private readonly ICryptoTransform decryptor;

    public DataProtector(Aes aes)
    {
        ArgumentNullException.ThrowIfNull(aes);
        encryptor = aes.CreateEncryptor();
        decryptor = aes.CreateDecryptor();
    }

    public byte[] Encrypt(int value)
    {
        Span<byte> plain = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(plain, value);
        return Seal(plain);
    }

    public byte[] Encrypt(long value)
    {
        Span<byte> plain = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(plain, value);
        return Seal(plain);
    }

    public byte[] Encrypt(double value) => Encrypt(BitConverter.DoubleToInt64Bits(value));

    public int DecryptToInt(byte[] bytes)
    {
        var plain = Open(bytes, 4);
        try { return BinaryPrimitives.ReadInt32LittleEndian(plain); }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }

    public long DecryptToLong(byte[] bytes)
    {
        var plain = Open(bytes, 8);
        try { return BinaryPrimitives.ReadInt64LittleEndian(plain); }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }

    public double DecryptToDouble(byte[] bytes) => BitConverter.Int64BitsToDouble(DecryptToLong(bytes));

    private byte[] Seal(Span<byte> plain)
    {
        var buffer = plain.ToArray();
        try { return encryptor.TransformFinalBlock(buffer, 0, buffer.Length); }
        finally
        {
            CryptographicOperations.ZeroMemory(buffer);
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private byte[] Open(byte[] bytes, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var plain = decryptor.TransformFinalBlock(bytes, 0, bytes.Length);
        if (plain.Length < length)
        {
            CryptographicOperations.ZeroMemory(plain);
            throw new CryptographicException($"masked value holds {plain.Length} bytes, not {length}");
        }
        return plain;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using tevro.engine;

namespace tevro;

/// <summary>
/// The bytes of a number XOR-masked with a table drawn once per number type; the protected value
/// types wrap it. The array is shared by copies, so unmasking in place is seen by all of them.
/// </summary>
internal readonly struct MaskedBytes<T> where T : unmanaged
{
    private const int TableLength = 32;
    // A static of a generic type: one table per number type.
    private static readonly byte[] entropy = NewTable();
    private readonly byte[]? encrypted;
    private readonly byte pos;

    public MaskedBytes(T value)
    {
        var length = Unsafe.SizeOf<T>();
        pos = (byte)GameRandom.Range(0, TableLength - length + 1);
        encrypted = new byte[length];
        MemoryMarshal.Write(encrypted, in value);
        if (!BitConverter.IsLittleEndian) encrypted.AsSpan().Reverse();
        Apply(encrypted);
    }

    public bool IsNull => encrypted is null;

    public T Read()
    {
        if (encrypted is null) return default;
        Apply(encrypted);
        Span<byte> plain = stackalloc byte[encrypted.Length];
        encrypted.CopyTo(plain);
        Apply(encrypted);
        if (!BitConverter.IsLittleEndian) plain.Reverse();
        return MemoryMarshal.Read<T>(plain);
    }

    private void Apply(Span<byte> data)
    {
        for (var i = 0; i < data.Length; i++) data[i] ^= entropy[pos + i];
    }

    private static byte[] NewTable()
    {
        var table = new byte[TableLength];
        for (var i = 0; i < table.Length; i++) table[i] = (byte)GameRandom.Range(1, 128);
        return table;
    }
}

using System.Buffers.Binary;
using System.Text;

namespace tevro.engine;

/// <summary>
/// The corrected block TEA cipher (XXTEA) of Wheeler and Needham, in its usual byte form: the key's bytes cut or
/// padded with zeros to 16, the data packed into little-endian words with its byte length appended as one more
/// word. The game's request forms and the backend that reads them share this one implementation.
/// </summary>
public static class Xxtea
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>The data enciphered under the key text's UTF-8 bytes; empty data stays empty.</summary>
    public static byte[] Encrypt(byte[] data, string key) => Encrypt(data, Encoding.UTF8.GetBytes(key));

    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return data;
        var words = new uint[(data.Length + 3) / 4 + 1];
        CopyIn(data, words);
        words[^1] = (uint)data.Length;
        EncryptWords(words, KeyWords(key));
        return ToBytes(words, words.Length * 4);
    }

    /// <summary>
    /// The data deciphered under the key, or none when it cannot be enciphered data: a length that is not whole
    /// words, fewer than two words, or a length word that does not fit the words before it (a wrong key gives one).
    /// </summary>
    public static byte[]? Decrypt(byte[] data, string key) => Decrypt(data, Encoding.UTF8.GetBytes(key));

    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return data;
        if (data.Length % 4 != 0 || data.Length < 8) return null;
        var words = new uint[data.Length / 4];
        CopyIn(data, words);
        DecryptWords(words, KeyWords(key));
        // The length word must name a length that ends in the last data word, before anything is sliced with it.
        var room = (words.Length - 1) * 4;
        var length = words[^1];
        if (length > room || length + 3 < room) return null;
        return ToBytes(words, (int)length);
    }

    /// <summary>Enciphers two or more words in place under a key of four words.</summary>
    public static void EncryptWords(uint[] v, uint[] k)
    {
        var n = Check(v, k);
        var rounds = 6 + 52 / n;
        uint sum = 0, z = v[n - 1];
        while (rounds-- > 0)
        {
            sum += Delta;
            var e = (sum >> 2) & 3;
            for (var p = 0; p < n; p++)
            {
                var y = v[(p + 1) % n];
                z = v[p] += Mix(sum, y, z, p, e, k);
            }
        }
    }

    /// <summary>Deciphers two or more words in place under a key of four words.</summary>
    public static void DecryptWords(uint[] v, uint[] k)
    {
        var n = Check(v, k);
        var rounds = 6 + 52 / n;
        var sum = (uint)rounds * Delta;
        var y = v[0];
        while (rounds-- > 0)
        {
            var e = (sum >> 2) & 3;
            for (var p = n - 1; p >= 0; p--)
            {
                var z = v[(p + n - 1) % n];
                y = v[p] -= Mix(sum, y, z, p, e, k);
            }
            sum -= Delta;
        }
    }

    private static uint Mix(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z));

    private static int Check(uint[] v, uint[] k)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(k);
        if (v.Length < 2) throw new ArgumentException("XXTEA works on two words or more", nameof(v));
        if (k.Length != 4) throw new ArgumentException("an XXTEA key is four words", nameof(k));
        return v.Length;
    }

    private static uint[] KeyWords(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var fixedKey = new byte[16];
        key.AsSpan(0, Math.Min(16, key.Length)).CopyTo(fixedKey);
        var words = new uint[4];
        CopyIn(fixedKey, words);
        return words;
    }

    private static void CopyIn(byte[] data, uint[] words)
    {
        for (var i = 0; i < data.Length; i++) words[i >> 2] |= (uint)data[i] << ((i & 3) << 3);
    }

    private static byte[] ToBytes(uint[] words, int length)
    {
        var bytes = new byte[length];
        var whole = length / 4;
        for (var i = 0; i < whole; i++) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), words[i]);
        for (var i = whole * 4; i < length; i++) bytes[i] = (byte)(words[i >> 2] >> ((i & 3) << 3));
        return bytes;
    }
}

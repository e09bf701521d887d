using System.Text;
using tevro.engine;

namespace tevro.tests.Net;

public class XxteaTests
{
    private const uint Z = 0;
    private static readonly uint[] Zero = [Z, Z, Z, Z];
    private static readonly uint[] Counting = [0x00112233, 0x44556677, 0x8899AABB, 0xCCDDEEFF];

    // Published word vectors of the corrected block TEA ("TeaCrypt" test set), for two- and three-word blocks.
    public static TheoryData<uint[], uint[], uint[]> Vectors => new()
    {
        { Zero, [0x00000000, 0x00000000], [0x053704AB, 0x575D8C80] },
        { Zero, [0x01020304, 0x05060708], [0xE6911910, 0x0C35DCDA] },
        { Counting, [0x01020304, 0x05060708], [0x961D49FC, 0x61FF12D6] },
        { Counting, [0x01234567, 0x89ABCDEF], [0x34354989, 0xDD7D1A7A] },
        { Zero, [0x00000000, 0x00000000, 0x00000000], [0x5E3CD3F0, 0xE109E3CE, 0x79D7C945] },
        { Zero, [0x00010203, 0x04050607, 0x08090A0B], [0x5A545AAC, 0x684EB2CB, 0x3E1B8AA0] },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void WordsMatchThePublishedVectorsBothWays(uint[] key, uint[] plain, uint[] cipher)
    {
        var v = (uint[])plain.Clone();
        Xxtea.EncryptWords(v, key);
        Assert.Equal(cipher, v);
        Xxtea.DecryptWords(v, key);
        Assert.Equal(plain, v);
    }

    [Fact]
    public void TheByteFormMatchesAPublishedVectorWithAShortKeyAndItsLengthWord()
    {
        // A widely used byte-form vector: a ten-character key padded with zeros, UTF-8 text of 43 bytes.
        var plain = Encoding.UTF8.GetBytes("Hello World! 你好，中国🇨🇳！");
        var cipher = Xxtea.Encrypt(plain, "1234567890");
        Assert.Equal("D4t0rVXUDl3bnWdERhqJmFIanfn/6zAxAY9jD6n9MSMQNoD8TOS4rHHcGuE=", Convert.ToBase64String(cipher));
        Assert.Equal(plain, Xxtea.Decrypt(cipher, "1234567890"));
        // A key longer than 16 bytes is cut: only its first 16 bytes count.
        Assert.Equal(Xxtea.Encrypt(plain, "0123456789abcdef"), Xxtea.Encrypt(plain, "0123456789abcdefXYZ"));
    }

    [Theory]
    [InlineData(7)]    // not whole words
    [InlineData(4)]    // one word: no room for the length
    public void DataThatCannotBeEncipheredIsRefused(int length) =>
        Assert.Null(Xxtea.Decrypt(new byte[length], "key"));

    [Fact]
    public void AWrongKeyOrATamperedLengthIsRefusedRatherThanSliced()
    {
        var cipher = Xxtea.Encrypt(Encoding.UTF8.GetBytes("{\"id\":\"x\",\"n\":\"5\"}"), "right key");
        Assert.Null(Xxtea.Decrypt(cipher, "wrong key"));

        // A length word far beyond the data, enciphered properly under the right key.
        var words = new uint[] { 0x41414141, 0x41414141, 0x7FFFFFFF };
        var key = new byte[16];
        Encoding.UTF8.GetBytes("right key").CopyTo(key, 0);
        Xxtea.EncryptWords(words, Enumerable.Range(0, 4).Select(i => BitConverter.ToUInt32(key, i * 4)).ToArray());
        var forged = words.SelectMany(BitConverter.GetBytes).ToArray();
        Assert.Null(Xxtea.Decrypt(forged, "right key"));
    }
}

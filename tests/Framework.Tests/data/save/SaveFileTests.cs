using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;
using tevro.testkit;

namespace tevro.tests.data.save;

public class SaveFileTests
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    [Theory]
    [InlineData("UserData", false, "VXNlckRhdGE=")]
    [InlineData("UserData", true, "VXNlckRhdGE=_win")]
    [InlineData("UserCurrency", false, "VXNlckN1cnJlbmN5")]
    public void FileNameIsTheBase64OfTheShortClassName(string shortName, bool windows, string expected) =>
        Assert.Equal(expected, SaveFile.FileName(shortName, windows));

    [Fact]
    public void TheSavePasswordIsASettingOfTenAsciiCharacters()
    {
        var password = LocalDataConfig.FindPassword();
        Assert.NotNull(password);
        Assert.Equal(10, password.Length);
        Assert.True(Ascii.IsValid(password));
    }

    [Fact]
    public void AStoreWrittenFileDecodesLayerByLayer()
    {
        using var t = TestGame.Create();
        var data = UserData.Ins!;
        data.profileId = "é";
        data.Save();
        LocalData.WaitForWrites();
        var file = File.ReadAllBytes(Path.Combine(t.DataFolder, SaveFile.FileName(typeof(UserData))));

        var json = DecodeIndependently(file, LocalDataConfig.FindPassword()!);
        Assert.Equal(RecordJson.Serialize(data), json);
        Assert.StartsWith("{\"profileId\":\"\\u00e9\",\"nextDay\":{\"id\":1,\"localTime\":\"", json);
    }

    [Fact]
    public void TwoWritesOfOneRecordDifferAndReadBackAlike()
    {
        const string json = "{\"n\":1}";
        var a = SaveFile.Encode(json, "pass-word!");
        var b = SaveFile.Encode(json, "pass-word!");
        Assert.NotEqual(a, b);
        Assert.Equal(json, DecodeIndependently(a, "pass-word!"));
        Assert.Equal(json, SaveFile.Decode(b, "pass-word!"));
    }

    // A file whose outer layers are sound around the given inner text.
    private static byte[] Wrap(byte[] innerText, string password)
    {
        var head = new byte[64];
        RandomNumberGenerator.Fill(head);
        var key = SaveFile.DeriveKey(password, head[..32]);
        var cipher = new Org.BouncyCastle.Crypto.Paddings.PaddedBufferedBlockCipher(
            new Org.BouncyCastle.Crypto.Modes.CbcBlockCipher(new RijndaelEngine(256)), new Org.BouncyCastle.Crypto.Paddings.Pkcs7Padding());
        cipher.Init(true, new ParametersWithIV(new KeyParameter(key), head[32..]));
        var outer = Convert.ToBase64String([.. head, .. cipher.DoFinal(innerText)]);
        return [.. Bom, .. Encoding.ASCII.GetBytes(outer)];
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "inner layer not UTF-8", Wrap(Encoding.ASCII.GetBytes(Convert.ToBase64String([.. Bom, 0xC3, 0x28, 0xFF])), "pw") },
        { "inner layer not Base64", Wrap("not base64!"u8.ToArray(), "pw") },
        { "inner layer not ASCII", Wrap([0xE2, 0x82, 0xAC, 0x41], "pw") },
        { "outer layer not ASCII", [.. Bom, 0xFF, 0xFE, 0x41] },
        { "too short", [.. Bom, .. "QUJD"u8] },
        { "another password", SaveFile.Encode("{}", "other") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileFailsOnlyInThePromisedWays(string damage, byte[] file)
    {
        var error = Record.Exception(() => SaveFile.Decode(file, "pw"));
        Assert.True(error is FormatException or Org.BouncyCastle.Crypto.CryptoException, $"{damage}: {error?.GetType().Name}");
    }

    // Undoes every layer with primitives of its own: .NET Base64, BouncyCastle's PBKDF2 generator,
    // the bare Rijndael block function with CBC chaining and PKCS#7 checked by hand.
    private static string DecodeIndependently(byte[] file, string password)
    {
        Assert.Equal(Bom, file[..3]);
        var outer = Convert.FromBase64String(Encoding.ASCII.GetString(file, 3, file.Length - 3));
        var (salt, iv, cipher) = (outer[..32], outer[32..64], outer[64..]);
        Assert.True(cipher.Length > 0 && cipher.Length % 32 == 0);

        var generator = new Pkcs5S2ParametersGenerator(new Sha1Digest());
        generator.Init(Encoding.UTF8.GetBytes(password), salt, 1000);
        var key = ((KeyParameter)generator.GenerateDerivedMacParameters(256)).GetKey();
        Assert.Equal(Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, 1000, HashAlgorithmName.SHA1, 32), key);

        var rijndael = new RijndaelEngine(256);
        rijndael.Init(false, new KeyParameter(key));
        var plain = new byte[cipher.Length];
        var previous = iv;
        for (var at = 0; at < cipher.Length; at += 32)
        {
            rijndael.ProcessBlock(cipher, at, plain, at);
            for (var i = 0; i < 32; i++) plain[at + i] ^= previous[i];
            previous = cipher[at..(at + 32)];
        }
        int pad = plain[^1];
        Assert.InRange(pad, 1, 32);
        Assert.All(plain[^pad..], b => Assert.Equal(pad, b));

        var inner = Convert.FromBase64String(Encoding.ASCII.GetString(plain, 0, plain.Length - pad));
        Assert.Equal(Bom, inner[..3]);
        return Encoding.UTF8.GetString(inner, 3, inner.Length - 3);
    }
}

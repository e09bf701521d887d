/*
 * Checks SafeInt, SafeLong and SafeDouble, which hold a number as AES cipher text in bytes and
 * decipher it when Value is read. All of them share one key and IV, kept until SafeValue.ResetKeys
 * is called. These come from two environment variables, else from the SafeValueConfig asset, else
 * they are made fresh for the run. Because that state is static, the constructor and Dispose reset
 * it around each test case.
 */
using System.Security.Cryptography;
using tevro.engine;

namespace tevro.tests.core.safe;

public sealed class SafeValueTests : IDisposable
{
    public SafeValueTests()
    {
        Log.ToConsole = false;
        // Keys loaded by code that ran earlier in the process would otherwise be used instead of
        // this test's settings.
        SafeValue.ResetKeys();
    }

    public void Dispose()
    {
        // Null deletes the variable. With both variables and the asset override gone, the reset
        // below drops the key that was taken from them.
        Environment.SetEnvironmentVariable("TEVRO_SAFE_KEY", null);
        Environment.SetEnvironmentVariable("TEVRO_SAFE_IV", null);
        Assets.ClearOverrides();
        SafeValue.ResetKeys();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntsReadBackExactly(int value)
    {
        var safe = new SafeInt(value);
        Assert.Equal(value, safe.Value);
        // PKCS7 pads the 4 bytes of an int with 12 more to one AES block of 16; the 8 bytes of a
        // long or double fit one block too.
        Assert.Equal(16, safe.bytes.Length);
    }

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(5_000_000_000L)]
    public void LongsReadBackExactly(long value)
    {
        var safe = new SafeLong(value);
        Assert.Equal(value, safe.Value);
        Assert.Equal(16, safe.bytes.Length);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(-0.0)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NaN)]
    [InlineData(double.Epsilon)]
    public void DoublesReadBackWithTheSameBits(double value)
    {
        var safe = new SafeDouble(value);
        // Compared as bits, since -0.0 equals 0.0 as a number and a lost sign would pass.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(safe.Value));
        Assert.Equal(16, safe.bytes.Length);
    }

    [Fact]
    public void EqualValuesHaveEqualCipherTextAndWritesReplaceIt()
    {
        var a = new SafeInt(42);
        var b = new SafeInt(7);
        b.Value = 42;
        // Key and IV stay the same from one write to the next, so the cipher text depends on the
        // number alone, not on how or when it was written.
        Assert.Equal(a.bytes, b.bytes);
        b.Value = 42; // the same transform again
        Assert.Equal(a.bytes, b.bytes);
        Assert.NotEqual(new SafeInt(43).bytes, a.bytes);
        Assert.Equal(new SafeLong(42).bytes, new SafeLong(42).bytes);
    }

    [Fact]
    public void AValueNeverWrittenReadsZero()
    {
        Assert.Equal(0, new SafeInt().Value);
        Assert.Equal(0L, new SafeLong().Value);
        Assert.Equal(0d, new SafeDouble().Value);
        // Eight bytes are not a whole AES block, so the zero cannot come from deciphering: a value
        // never written has to be recognised first.
        Assert.Equal(new byte[8], new SafeInt().bytes);
    }

    [Fact]
    public void CipherTextThatWasNotWrittenByTheValueFailsClearly()
    {
        var safe = new SafeInt(5);
        safe.bytes = new byte[] { 1, 2, 3 };
        // Three bytes are no whole block, so deciphering fails. Assigning them is accepted and the
        // error comes with the read; ThrowsAny also takes types derived from
        // CryptographicException.
        Assert.ThrowsAny<CryptographicException>(() => safe.Value);
    }

    [Fact]
    public void TheKeyComesFromTheConfiguredAssetSoSavedValuesReadBackInALaterRun()
    {
        var config = Assets.Load<SafeValueConfig>("GameAssets/SafeValueConfig");
        Assert.NotNull(config);
        // Computed without SafeValue, which fixes the stored format: the number's BitConverter
        // bytes under AES-CBC with PKCS7. Changing any part of it makes values saved earlier
        // unreadable.
        var expected = Encipher(BitConverter.GetBytes(1234), Convert.FromBase64String(config.key), Convert.FromBase64String(config.iv));

        var written = new SafeInt(1234).bytes;
        Assert.Equal(expected, written);

        SafeValue.ResetKeys(); // a later run
        var read = new SafeInt { bytes = written };
        Assert.Equal(1234, read.Value);
    }

    [Fact]
    public void TheEnvironmentOverridesTheAsset()
    {
        // Gives 32 bytes, 0 to 31, for an AES-256 key; the IV is one block of 16 bytes, 100 to
        // 115.
        var key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        var iv = Enumerable.Range(100, 16).Select(i => (byte)i).ToArray();
        Environment.SetEnvironmentVariable("TEVRO_SAFE_KEY", Convert.ToBase64String(key));
        Environment.SetEnvironmentVariable("TEVRO_SAFE_IV", Convert.ToBase64String(iv));

        var safe = new SafeLong(-9);
        // The asset is still in place, so a match with the environment's key proves that the
        // environment wins.
        Assert.Equal(Encipher(BitConverter.GetBytes(-9L), key, iv), safe.bytes);
        Assert.Equal(-9L, safe.Value);
    }

    [Theory]
    [InlineData("not base64!", "AAAAAAAAAAAAAAAAAAAAAA==", "TEVRO_SAFE_KEY")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", "AAAAAAAAAAAAAAAAAAAAAA==", "TEVRO_SAFE_KEY")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=", null, "TEVRO_SAFE_IV")]
    public void AMalformedSettingIsAClearErrorThatDoesNotShowTheValue(string key, string? iv, string named)
    {
        Environment.SetEnvironmentVariable("TEVRO_SAFE_KEY", key);
        Environment.SetEnvironmentVariable("TEVRO_SAFE_IV", iv);
        // Settings are read when a value is first written, so a bad one surfaces in the
        // constructor. In the case with a key but no IV, the error names the IV variable.
        var ex = Assert.Throws<InvalidOperationException>(() => new SafeInt(1));
        Assert.Contains(named, ex.Message);
        // Error messages end up in logs, so the text may name the variable but must not repeat the
        // key.
        Assert.DoesNotContain(key, ex.Message);
    }

    [Fact]
    public void WithoutASettingTheRunKeepsOneFreshKeyAndSaysSo()
    {
        // An asset without settings hides the configured one, so neither source supplies a key.
        Assets.Override("GameAssets/SafeValueConfig", new SafeValueConfig());
        using var log = Log.Capture();
        var a = new SafeDouble(2.5);
        var b = new SafeDouble(2.5);
        Assert.Equal(2.5, a.Value);
        // Equal bytes show that both values used one key; a key made per value would give
        // different cipher text.
        Assert.Equal(a.bytes, b.bytes);
        // Two values were written but one warning is expected, because it belongs to making the
        // key, not to using it.
        Assert.Single(log.Warnings, w => w.StartsWith("SafeValue: no masking key", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Texts, t => t.Contains(Convert.ToBase64String(SafeValue.key), StringComparison.Ordinal));
    }

    /// <summary>
    /// Serves as the independent reference for the stored format. The IV goes in as an argument, so
    /// the random one that Aes.Create supplies plays no part.
    /// </summary>
    private static byte[] Encipher(byte[] plain, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }
}

using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using tevro.engine;

namespace tevro;

/// <summary>Countdown text, a small xorshift generator, a 2D facing rotation and a SHA-256 text digest.</summary>
public static class Helper
{
    // The longest span a countdown can show: TimeSpan.MaxValue in whole seconds.
    private static readonly long MaxSeconds = (long)Math.Floor(TimeSpan.MaxValue.TotalSeconds);

    private static bool hasSetRandSeed;

    public static int Randx { get; set; }
    public static int Randy { get; set; }
    public static int Randz { get; set; }
    public static int Randw { get; set; }

    /// <summary>
    /// "1d 01:01:01" from a day on, "01:00:00" from an hour on, else "59:59"; fractions are dropped and a
    /// negative span shows its magnitude. NaN shows 00:00 and anything beyond the longest span shows that.
    /// </summary>
    public static string ToHourFormat(double seconds)
    {
        var magnitude = double.IsNaN(seconds) ? 0 : Math.Abs(seconds);
        var whole = magnitude >= MaxSeconds ? MaxSeconds : (long)Math.Floor(magnitude);
        var days = whole / 86400;
        var h = whole / 3600 % 24;
        var m = whole / 60 % 60;
        var s = whole % 60;
        var inv = CultureInfo.InvariantCulture;
        if (days > 0) return string.Format(inv, "{0}d {1:00}:{2:00}:{3:00}", days, h, m, s);
        if (whole >= 3600) return string.Format(inv, "{0:00}:{1:00}:{2:00}", h, m, s);
        return string.Format(inv, "{0:00}:{1:00}", m, s);
    }

    /// <summary>The next value of the xorshift generator, seeded from the shared stream on the first call.</summary>
    public static int GetARandomNumber()
    {
        if (!hasSetRandSeed)
        {
            Randx = GameRandom.Range(int.MinValue, int.MaxValue);
            Randy = GameRandom.Range(int.MinValue, 131313212);
            Randz = GameRandom.Range(int.MinValue, 65014874);
            hasSetRandSeed = true;
        }
        unchecked
        {
            var t = Randx ^ (Randx << 11);
            Randx = Randy;
            Randy = Randz;
            Randz = Randw;
            Randw = Randw ^ (Randw >> 19) ^ t ^ (t >> 8);
        }
        return Randw;
    }

    /// <summary>The rotation about z that turns a sprite drawn pointing up so that it points from <paramref name="end"/> towards <paramref name="start"/>.</summary>
    public static Quaternion Rotate2D(Vector3 start, Vector3 end)
    {
        var d = start - end;
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        var degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>SHA-256 of the UTF-8 bytes as 64 upper-case hexadecimal digits.</summary>
    public static string GenerateSHA256(string name)
    {
        Log.Info("Generating SHA256 hash");
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(name)));
    }

    /// <summary>Starts the generator afresh on its next call.</summary>
    internal static void ResetRandom()
    {
        hasSetRandSeed = false;
        Randx = Randy = Randz = Randw = 0;
    }
}

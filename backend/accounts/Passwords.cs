using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace tevro.backend;

/// <summary>
/// Password hashes as stored: "pbkdf2-sha256$ITERATIONS$SALT$HASH" (Base64), a new 16-byte salt each time. The
/// iteration count is kept with the hash, so raising it later leaves older hashes readable. Never the password itself.
/// </summary>
public static class Passwords
{
    /// <summary>The iterations of a new hash: a strong count for PBKDF2 with HMAC-SHA-256.</summary>
    public const int DefaultIterations = 600_000;
    public const int MinLength = 6;
    /// <summary>Longer texts are refused before any hashing, so a huge body costs nothing.</summary>
    public const int MaxLength = 1024;

    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16, HashBytes = 32;

    public static string Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether the password gives the stored hash; compared in constant time. A stored text that is not a hash matches nothing.</summary>
    public static bool Verify(string password, string? stored)
    {
        var parts = stored?.Split('$');
        if (parts is not [Scheme, var count, var saltText, var hashText]
            || !int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(saltText);
            expected = Convert.FromBase64String(hashText);
        }
        catch (FormatException) { return false; }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Why a new password cannot be taken, or none.</summary>
    public static string? Weakness(string password) =>
        password.Length < MinLength ? $"the password needs at least {MinLength} characters"
        : password.Length > MaxLength ? $"the password may have at most {MaxLength} characters"
        : null;
}

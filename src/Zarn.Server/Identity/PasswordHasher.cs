using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zarn.Server.Identity;

/// <summary>Salted PBKDF2-HMAC-SHA256 hashes that carry their own parameters: "pbkdf2-sha256$iterations$salt$hash".</summary>
internal sealed class PasswordHasher
{
    public const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly string _dummyHash;

    public PasswordHasher(int iterations)
    {
        Iterations = iterations;
        // Unknown accounts are checked against this, so they cost the same time as a wrong password.
        _dummyHash = Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)));
    }

    public int Iterations { get; }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Checks a password; <paramref name="needsRehash"/> tells that the stored parameters are below today's.</summary>
    public bool Verify(string password, string stored, out bool needsRehash)
    {
        needsRehash = false;
        if (!TryParse(stored, out var iterations, out var salt, out var expected))
        {
            return false;
        }

        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        var match = CryptographicOperations.FixedTimeEquals(actual, expected);
        needsRehash = match && iterations < Iterations;
        return match;
    }

    /// <summary>Spends the time of one verification without any account behind it.</summary>
    public void VerifyNothing(string password) => Verify(password, _dummyHash, out _);

    internal static bool TryParse(string stored, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = [];
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations) || iterations < 1)
        {
            return false;
        }

        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }

        return salt.Length > 0 && hash.Length > 0;
    }
}

/*
 * Checks a given key against the configured one by comparing SHA-256 digests, 32 bytes each,
 * because FixedTimeEquals returns at once when the lengths differ.
 */
using System.Security.Cryptography;
using System.Text;

namespace Kivora.LanguageServices.Hosting;

internal static class Keys
{
    /// <summary>Constant-time key check; an unset configured key accepts nothing.</summary>
    public static bool Matches(string configured, string? given)
    {
        if (string.IsNullOrEmpty(configured) || given == null) return false;
        var a = SHA256.HashData(Encoding.UTF8.GetBytes(configured));
        var b = SHA256.HashData(Encoding.UTF8.GetBytes(given));
        return CryptographicOperations.FixedTimeEquals(a, b);
    }
}

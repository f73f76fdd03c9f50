using System.Security.Cryptography;
using System.Text;

namespace Zarn.Server.Identity;

/// <summary>Random tokens handed out once, and the SHA-256 digest under which the store keeps them.</summary>
internal static class SecretTokens
{
    /// <summary>A fresh 256-bit token in URL-safe Base64 without padding (43 characters).</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A fresh 128-bit identifier as 32 lowercase hex digits.</summary>
    public static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>True for text that could be a token of ours; anything else is refused before it reaches the store.</summary>
    public static bool LooksLikeToken(string? text)
    {
        if (text is null || text.Length != 43)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }

        return true;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

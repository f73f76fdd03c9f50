using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Zarn.Server.Realtime;

/// <summary>The device id and secret a caller of the realtime database presents in its headers.</summary>
internal sealed record DeviceCredentials(string DeviceId, byte[] SecretHash)
{
    public const string DeviceHeader = "X-Zarn-Device";
    public const string SecretHeader = "X-Zarn-Device-Secret";
    public const int MaxDeviceIdLength = 128;
    public const int MinSecretLength = 32;
    public const int MaxSecretLength = 256;

    /// <summary>The caller's credentials, or null when a header is missing or malformed.</summary>
    public static DeviceCredentials? FromHeaders(HttpRequest request)
    {
        var device = request.Headers[DeviceHeader];
        var secret = request.Headers[SecretHeader];
        if (device.Count != 1 || secret.Count != 1 || !IsDeviceId(device[0]) || !IsSecret(secret[0]))
        {
            return null;
        }

        return new DeviceCredentials(device[0]!, SHA256.HashData(Encoding.ASCII.GetBytes(secret[0]!)));
    }

    /// <summary>Device ids are path keys, so only letters, digits, '-' and '_' are allowed.</summary>
    public static bool IsDeviceId(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxDeviceIdLength)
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

    private static bool IsSecret(string? text)
    {
        if (text is null || text.Length < MinSecretLength || text.Length > MaxSecretLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c < '!' || c > '~')
            {
                return false;
            }
        }

        return true;
    }
}

using System.Net.Mail;

namespace Zarn.Server.Identity;

/// <summary>What the server takes for an e-mail address, and the key that compares two of them case-insensitively.</summary>
internal static class EmailAddress
{
    public const int MaxLength = 254;

    public static bool IsWellFormed(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            // Control characters and spaces would end up in mail headers; none belongs in an address we accept.
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        var at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1)
        {
            return false;
        }

        return MailAddress.TryCreate(text, out var parsed)
            && parsed.Address == text
            && string.IsNullOrEmpty(parsed.DisplayName);
    }

    public static string Normalize(string text) => text.ToLowerInvariant();
}

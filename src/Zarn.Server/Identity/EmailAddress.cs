using System.Globalization;
using System.Net.Mail;
using System.Text;

namespace Zarn.Server.Identity;

/// <summary>What the server takes for an e-mail address, and the key that compares two of them.</summary>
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

        foreach (var rune in text.EnumerateRunes())
        {
            // A lone surrogate comes out as the replacement character, which no address holds either.
            if (rune == Rune.ReplacementChar || IsHidden(rune) || (IsCombiningAccent(rune) && !UnicodeNormalizer.Available))
            {
                return false;
            }
        }

        var at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1)
        {
            return false;
        }

        // The parser composes what it reads, so it is given the composed form to compare with.
        var composed = Compose(text) ?? text;
        return MailAddress.TryCreate(composed, out var parsed)
            && parsed.Address == composed
            && string.IsNullOrEmpty(parsed.DisplayName);
    }

    /// <summary>
    /// The comparison key: NFC (so "é" typed as one character or as "e" and an accent is one address), then
    /// case folded the invariant way.
    /// </summary>
    public static string Normalize(string text)
    {
        var folded = (Compose(text) ?? text).ToLowerInvariant();
        return Compose(folded) ?? folded;
    }

    /// <summary>NFC where the system can compose; null where it cannot, and then no decomposed address is let in.</summary>
    private static string? Compose(string text) => UnicodeNormalizer.ToNfc(text);

    /// <summary>The combining accents an address typed as "e" plus an accent would hold.</summary>
    private static bool IsCombiningAccent(Rune rune) => rune.Value is >= 0x0300 and <= 0x036F;

    /// <summary>The key older servers stored (case folded only), for accounts made before addresses were normalised.</summary>
    public static string LegacyKey(string text) => text.ToLowerInvariant();

    /// <summary>
    /// Characters that show nothing or turn the text around (zero-width spaces and joiners, direction marks and
    /// overrides, the byte-order mark, soft hyphens, fillers, variation selectors): two addresses that look the
    /// same on screen must be the same address.
    /// </summary>
    private static bool IsHidden(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate)
        {
            return true;
        }

        return rune.Value is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or (>= 0x180B and <= 0x180F) or 0x3164
            or (>= 0xFE00 and <= 0xFE0F) or 0xFFA0 or (>= 0xE0100 and <= 0xE01EF);
    }
}

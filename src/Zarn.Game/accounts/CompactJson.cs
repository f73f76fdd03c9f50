using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zarn.Game.Accounts;

/// Writes the small JSON texts the account services expect (members in a fixed order, no white space, only the
/// characters JSON requires escaped) and reads the few members of their replies.
internal static class CompactJson
{
    /// One object of string members, in the order given.
    public static string Strings(params ReadOnlySpan<(string Name, string Value)> members)
    {
        var sb = new StringBuilder(128).Append('{');
        for (var i = 0; i < members.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            AppendString(sb, members[i].Name).Append(':');
            AppendString(sb, members[i].Value);
        }

        return sb.Append('}').ToString();
    }

    /// The cloud record: "mobileID", "UserName", "TOTAL_Coins".
    public static string Record(string mobileId, string userName, int totalCoins)
    {
        var sb = new StringBuilder(96).Append('{');
        AppendString(sb, "mobileID").Append(':');
        AppendString(sb, mobileId).Append(',');
        AppendString(sb, "UserName").Append(':');
        AppendString(sb, userName).Append(',');
        AppendString(sb, "TOTAL_Coins").Append(':');
        sb.Append(totalCoins.ToString(CultureInfo.InvariantCulture));
        return sb.Append('}').ToString();
    }

    public static StringBuilder AppendString(StringBuilder sb, string? text)
    {
        sb.Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        return sb.Append('"');
    }

    /// Parses a reply body; null when it is not a JSON object.
    public static JsonDocument? ParseObject(string? body)
    {
        if (string.IsNullOrEmpty(body))
        {
            return null;
        }

        try
        {
            var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return document;
            }

            document.Dispose();
        }
        catch (JsonException)
        {
        }

        return null;
    }

    /// A member's text form: a string's text, a number's digits as sent; null when absent or of another kind.
    public static string? TextOf(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var member))
        {
            return null;
        }

        return member.ValueKind switch
        {
            JsonValueKind.String => member.GetString(),
            JsonValueKind.Number => member.GetRawText(),
            _ => null,
        };
    }
}

using System.Text.Json;

namespace Zarn.Server.Hosting;

/// <summary>Picks typed members out of a request object, telling which one is missing or of the wrong type.</summary>
internal static class JsonMembers
{
    /// <summary>Null when the body is an object holding a string under each name; else the message to refuse with.</summary>
    public static string? RequireStrings(JsonElement root, out string[] values, params string[] names)
    {
        values = new string[names.Length];
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "The body must be a JSON object.";
        }

        for (var i = 0; i < names.Length; i++)
        {
            if (!root.TryGetProperty(names[i], out var member))
            {
                return $"The member \"{names[i]}\" is missing.";
            }

            if (member.ValueKind != JsonValueKind.String)
            {
                return $"The member \"{names[i]}\" must be a JSON string.";
            }

            if (!TryGetText(member, out values[i]))
            {
                return $"The member \"{names[i]}\" is not valid text.";
            }
        }

        return null;
    }

    /// <summary>Null when each named member that is present is a string; else the message to refuse with.</summary>
    public static string? OptionalStrings(JsonElement root, params string[] names)
    {
        foreach (var name in names)
        {
            if (root.TryGetProperty(name, out var member) && member.ValueKind != JsonValueKind.String)
            {
                return $"The member \"{name}\" must be a JSON string.";
            }
        }

        return null;
    }

    /// <summary>Reads a JSON string, refusing escapes that do not make valid UTF-16 (a lone surrogate).</summary>
    public static bool TryGetText(JsonElement member, out string text)
    {
        try
        {
            text = member.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}

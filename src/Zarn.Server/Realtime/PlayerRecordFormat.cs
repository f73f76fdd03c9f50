using System.Text;
using System.Text.Json;

namespace Zarn.Server.Realtime;

/// <summary>The one shape a device's record may have, checked member by member and written back in canonical order.</summary>
internal static class PlayerRecordFormat
{
    public const string MobileId = "mobileID";
    public const string UserName = "UserName";
    public const string TotalCoins = "TOTAL_Coins";
    public const int MaxUserNameLength = 64;

    /// <summary>The canonical JSON of a valid record for <paramref name="deviceId"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? Canonicalize(JsonElement root, string deviceId, out string problem)
    {
        problem = "";
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "A record must be a JSON object.";
            return null;
        }

        string? mobileId = null, userName = null;
        int? coins = null;
        var count = 0;
        foreach (var member in root.EnumerateObject())
        {
            count++;
            switch (member.Name)
            {
                case MobileId or UserName when member.Value.ValueKind == JsonValueKind.String:
                    if (!Hosting.JsonMembers.TryGetText(member.Value, out var text))
                    {
                        problem = $"\"{member.Name}\" is not valid text.";
                        return null;
                    }

                    if (member.Name == MobileId)
                    {
                        mobileId = text;
                    }
                    else
                    {
                        userName = text;
                    }

                    break;
                case TotalCoins when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var value):
                    coins = value;
                    break;
                default:
                    problem = $"\"{Shorten(member.Name)}\" is not a member of a record, or has the wrong type.";
                    return null;
            }
        }

        if (count != 3 || mobileId is null || userName is null || coins is null)
        {
            problem = "A record has exactly the members \"mobileID\" (text), \"UserName\" (text) and \"TOTAL_Coins\" (integer).";
            return null;
        }

        if (mobileId != deviceId)
        {
            problem = "\"mobileID\" must be the id of the device whose record it is.";
            return null;
        }

        if (userName.Length == 0)
        {
            problem = "\"UserName\" may not be empty.";
            return null;
        }

        if (userName.EnumerateRunes().Count() > MaxUserNameLength)
        {
            problem = $"\"UserName\" may have at most {MaxUserNameLength} characters.";
            return null;
        }

        if (coins < 0)
        {
            problem = "\"TOTAL_Coins\" may not be negative.";
            return null;
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString(MobileId, mobileId);
            writer.WriteString(UserName, userName);
            writer.WriteNumber(TotalCoins, coins.Value);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Shorten(string name) => name.Length <= 40 ? name : name[..40] + "...";
}

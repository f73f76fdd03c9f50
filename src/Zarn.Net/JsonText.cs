using System.Buffers;
using System.Net;
using System.Text;
using System.Text.Json;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// Small JSON helpers shared by the service clients.
internal static class JsonText
{
    /// A compact object of string members, in the order given.
    public static string Object(params ReadOnlySpan<(string Name, string Value)> members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members)
            {
                writer.WriteString(name, value);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static StringContent Content(string json) => new(json, Encoding.UTF8, "application/json");

    /// The string member of a JSON object, or null when the text is not such an object.
    public static string? Member(string json, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(name, out var member)
                && member.ValueKind == JsonValueKind.String
                    ? member.GetString()
                    : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// The error of a refused request: the server's own {"error","message"} where it sent one.
    public static ServiceError Refusal(HttpStatusCode status, string body)
    {
        var code = Member(body, "error");
        var message = Member(body, "message");
        if (code is not null && message is not null)
        {
            return new ServiceError(code, message, [new ServiceError("http", $"HTTP {(int)status}")]);
        }

        return (int)status >= 500
            ? new ServiceError("server-error", $"The server failed with HTTP {(int)status}.")
            : new ServiceError("refused", $"The server refused the request with HTTP {(int)status}.");
    }
}

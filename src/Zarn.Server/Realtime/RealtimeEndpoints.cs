using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Zarn.Server.Hosting;
using Zarn.Server.Storage;

namespace Zarn.Server.Realtime;

/// <summary>
/// The realtime database: a JSON tree read and replaced by path, in which every device sees the tree as if
/// its own record under "User" were the only one.
/// </summary>
internal static class RealtimeEndpoints
{
    public const string Prefix = "/db/v1";
    private const string UsersNode = "User";

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        var logger = server.Loggers.CreateLogger("Zarn.Server.Realtime");

        routes.MapGet(Prefix + "/{**path}", async Task<IResult> (HttpContext http, string? path) =>
        {
            if (!TryAuthorize(http, path, out var caller, out var segments, out var refusal))
            {
                return refusal;
            }

            var record = await server.Store.ReadRecordAsync(caller.DeviceId, http.RequestAborted);
            if (record is not null && !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(record.SecretHash, caller.SecretHash))
            {
                // Whoever lacks the secret sees what a device without a record sees: a read must not tell a
                // stranger which device ids are taken.
                record = null;
            }

            return new RawJsonReply(Node(segments, caller.DeviceId, record?.Json));
        });

        routes.MapPut(Prefix + "/{**path}", async Task<IResult> (HttpContext http, string? path) =>
        {
            if (!TryAuthorize(http, path, out var caller, out var segments, out var refusal))
            {
                return refusal;
            }

            if (segments.Length != 2)
            {
                return ErrorReply.Result(StatusCodes.Status403Forbidden, "permission-denied", "Only a device's whole record at \"User/<device id>\" can be written.");
            }

            var (document, error) = await RequestBody.ReadJsonAsync(http, server.Options.MaxBodyBytes);
            if (error is not null)
            {
                return error.ToResult();
            }

            string? json;
            string problem;
            using (document)
            {
                json = PlayerRecordFormat.Canonicalize(document!.RootElement, caller.DeviceId, out problem);
            }

            if (json is null)
            {
                return ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-record", problem);
            }

            var outcome = await server.Store.WriteRecordAsync(caller.DeviceId, caller.SecretHash, json, server.Time.GetUtcNow(), http.RequestAborted);
            if (outcome == RecordWriteOutcome.SecretMismatch)
            {
                logger.RecordSecretMismatch();
                return SecretMismatch();
            }

            return new RawJsonReply(json);
        });
    }

    /// <summary>
    /// Checks the credentials and that the path lies inside what the caller may see: the root, "User",
    /// or its own record and the members below it.
    /// </summary>
    private static bool TryAuthorize(HttpContext http, string? path, out DeviceCredentials caller, out string[] segments, out IResult refusal)
    {
        caller = null!;
        refusal = null!;
        segments = (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var segment in segments)
        {
            if (!DeviceCredentials.IsDeviceId(segment))
            {
                refusal = ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-path", "A path key may hold only letters, digits, '-' and '_'.");
                return false;
            }
        }

        if (DeviceCredentials.FromHeaders(http.Request) is not { } credentials)
        {
            refusal = ErrorReply.Result(StatusCodes.Status401Unauthorized, "unauthenticated",
                $"The headers {DeviceCredentials.DeviceHeader} and {DeviceCredentials.SecretHeader} are missing or malformed.");
            return false;
        }

        caller = credentials;
        if ((segments.Length >= 1 && segments[0] != UsersNode) || (segments.Length >= 2 && segments[1] != credentials.DeviceId))
        {
            refusal = ErrorReply.Result(StatusCodes.Status403Forbidden, "permission-denied", "A device may read and write only its own record.");
            return false;
        }

        return true;
    }

    /// <summary>The JSON of the node at the path as this caller sees it; "null" for an absent node.</summary>
    private static string Node(string[] segments, string deviceId, string? recordJson)
    {
        if (recordJson is null)
        {
            return "null";
        }

        switch (segments.Length)
        {
            case 0:
                return Wrap(UsersNode, Wrap(deviceId, recordJson));
            case 1:
                return Wrap(deviceId, recordJson);
            case 2:
                return recordJson;
            case 3:
                using (var record = JsonDocument.Parse(recordJson))
                {
                    return record.RootElement.TryGetProperty(segments[2], out var member) ? member.GetRawText() : "null";
                }

            default:
                // Record members are scalars, so nothing lives deeper.
                return "null";
        }
    }

    private static string Wrap(string key, string rawJson)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WritePropertyName(key);
            writer.WriteRawValue(rawJson, skipInputValidation: true);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static IResult SecretMismatch() =>
        ErrorReply.Result(StatusCodes.Status403Forbidden, "permission-denied", "This device id belongs to a device with another secret.");

    private sealed class RawJsonReply(string json) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var response = httpContext.Response;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = "application/json; charset=utf-8";
            response.Headers.CacheControl = "no-store";
            return response.WriteAsync(json, httpContext.RequestAborted);
        }
    }
}

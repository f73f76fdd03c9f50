using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zarn.Game.Online;
using Zarn.Server.Hosting;
using Zarn.Server.Storage;

namespace Zarn.Server.Realtime;

/// <summary>
/// A device's profile (player code, avatar, region), its friends and the invitations they send, all behind the
/// device credential of the record. Every call is a check-in: a friend seen within a minute shows as online.
/// Friends are seen by the code their player handed out, never by device id.
/// </summary>
internal static partial class SocialEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        var social = (ISocialStore)server.Store;

        routes.MapGet(SocialWire.ProfilePath, async Task<IResult> (HttpContext http) =>
        {
            var (device, refusal) = await CallerAsync(server, http, server.Options.PerDeviceSocialLimit);
            if (device is null)
            {
                return refusal!;
            }

            return Profile(await social.CheckInAsync(device, SocialWire.NewCode, null, null, server.Time.GetUtcNow(), http.RequestAborted));
        });

        routes.MapPut(SocialWire.ProfilePath, async Task<IResult> (HttpContext http) =>
        {
            var (device, refusal) = await CallerAsync(server, http, server.Options.PerDeviceSocialLimit);
            if (device is null)
            {
                return refusal!;
            }

            var (document, error) = await RequestBody.ReadJsonAsync(http, server.Options.MaxBodyBytes);
            if (error is not null)
            {
                return error.ToResult();
            }

            int? avatar;
            string? region;
            using (document)
            {
                if (ReadProfileChange(document!.RootElement, out avatar, out region) is { } problem)
                {
                    return ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-profile", problem);
                }
            }

            return Profile(await social.CheckInAsync(device, SocialWire.NewCode, avatar, region, server.Time.GetUtcNow(), http.RequestAborted));
        });

        MapFriends(routes, server, social);
    }

    /// <summary>
    /// The caller's device id once its credentials match its record and its limit allows; else the refusal. A
    /// device without a record is told to choose a name first, as on the room channel.
    /// </summary>
    internal static async Task<(string? Device, IResult? Refusal)> CallerAsync(ServerContext server, HttpContext http, AttemptLimitOptions limit)
    {
        if (DeviceCredentials.FromHeaders(http.Request) is not { } caller)
        {
            return (null, ErrorReply.Result(StatusCodes.Status401Unauthorized, "unauthenticated",
                $"The headers {DeviceCredentials.DeviceHeader} and {DeviceCredentials.SecretHeader} are missing or malformed."));
        }

        var record = await server.Store.ReadRecordAsync(caller.DeviceId, http.RequestAborted);
        if (record is null)
        {
            return (null, ErrorReply.Result(StatusCodes.Status403Forbidden, "no-record", "This device has no player record yet: choose a user name first."));
        }

        if (!CryptographicOperations.FixedTimeEquals(record.SecretHash, caller.SecretHash))
        {
            return (null, ErrorReply.Result(StatusCodes.Status403Forbidden, "permission-denied", "This device id belongs to a device with another secret."));
        }

        var key = new AttemptKey("social:" + caller.DeviceId, limit);
        if (await server.Limiter.TryAcquireAsync([key], http.RequestAborted) is { } wait)
        {
            return (null, ErrorReply.TooManyAttempts(wait));
        }

        return (caller.DeviceId, null);
    }

    /// <summary>Null when the body is {"avatar"?: 0..11, "region"?: a region id or ""} and nothing else; else the problem.</summary>
    private static string? ReadProfileChange(JsonElement root, out int? avatar, out string? region)
    {
        avatar = null;
        region = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "The body must be a JSON object.";
        }

        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "avatar" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var index)
                    && index >= 0 && index < SocialWire.AvatarCount:
                    avatar = index;
                    break;
                case "region" when member.Value.ValueKind == JsonValueKind.String
                    && member.Value.GetString() is { } id && (id == SocialWire.Unset || SocialWire.IsRegion(id)):
                    region = id;
                    break;
                default:
                    return $"A profile has only \"avatar\" (0 to {SocialWire.AvatarCount - 1}) and \"region\" (one of "
                        + string.Join(", ", SocialWire.Regions.Select(r => r.Id)) + ", or \"\").";
            }
        }

        return null;
    }

    private static IResult Profile(ProfileRow profile) =>
        new JsonReply(StatusCodes.Status200OK, writer =>
        {
            writer.WriteString("code", profile.Code);
            writer.WriteNumber("avatar", profile.Avatar);
            writer.WriteString("region", profile.Region);
        });
}

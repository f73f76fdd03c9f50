/*
 * Adds a check in front of requests under the hub path; other paths skip it. The steps run in
 * order: read the headers, load the device's record, compare the secret hashes, then set the user.
 * A failed step writes its error reply and returns without calling next, so the request never
 * reaches the hub.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zarn.Game.Online;
using Zarn.Server.Hosting;
using Zarn.Server.Realtime;
using Zarn.Server.Storage;

namespace Zarn.Server.Rooms;

/// <summary>
/// Guards the room channel with the device credential of the realtime database: the same two headers, checked
/// against the secret the device's record is bound to, before the connection is even negotiated.
/// </summary>
internal static class RoomAuthentication
{
    public static void Use(WebApplication app, IZarnStore store)
    {
        app.UseWhen(context => context.Request.Path.StartsWithSegments(RoomWire.HubPath), branch => branch.Use(async (context, next) =>
        {
            if (DeviceCredentials.FromHeaders(context.Request) is not { } caller)
            {
                await ErrorReply.WriteAsync(context, StatusCodes.Status401Unauthorized, "unauthenticated",
                    $"The headers {DeviceCredentials.DeviceHeader} and {DeviceCredentials.SecretHeader} are missing or malformed.");
                return;
            }

            var record = await store.ReadRecordAsync(caller.DeviceId, context.RequestAborted);
            if (record is null)
            {
                await ErrorReply.WriteAsync(context, StatusCodes.Status403Forbidden, "no-record",
                    "This device has no player record yet: choose a user name first.");
                return;
            }

            // Compares hashes in a time that does not depend on where they differ; hashes of
            // unequal length simply count as different.
            if (!CryptographicOperations.FixedTimeEquals(record.SecretHash, caller.SecretHash))
            {
                await ErrorReply.WriteAsync(context, StatusCodes.Status403Forbidden, "permission-denied",
                    "This device id belongs to a device with another secret.");
                return;
            }

            // SignalR by default takes its user id from the NameIdentifier claim, which is how
            // RoomHub gets the device id. It must be set before next runs.
            context.User = new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, caller.DeviceId)], "zarn-device"));
            await next(context);
        }));
    }
}

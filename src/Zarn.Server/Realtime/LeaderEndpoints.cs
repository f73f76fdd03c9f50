using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zarn.Server.Hosting;

namespace Zarn.Server.Realtime;

/// <summary>
/// The leaderboard: the richest records' names and coins, and the caller's own rank when it sends its device
/// credentials. Read-only; no device id, secret or time leaves through it.
/// </summary>
internal static class LeaderEndpoints
{
    public const string Path = "/leaders/v1";
    public const int TopCount = 50;

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapGet(Path, async Task<IResult> (HttpContext http) =>
        {
            var key = new AttemptKey("leaders:" + ServerContext.AddressKey(http), server.Options.PerAddressLeaderLimit);
            if (await server.Limiter.TryAcquireAsync([key], http.RequestAborted) is { } wait)
            {
                return ErrorReply.TooManyAttempts(wait);
            }

            var top = await server.Store.ReadLeadersAsync(TopCount, http.RequestAborted);
            (int Rank, string Name, int Coins)? you = null;
            if (DeviceCredentials.FromHeaders(http.Request) is { } caller
                && await server.Store.ReadRecordAsync(caller.DeviceId, http.RequestAborted) is { } record
                && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(record.SecretHash, caller.SecretHash)
                && await server.Store.RankOfAsync(caller.DeviceId, http.RequestAborted) is { } rank)
            {
                using var own = JsonDocument.Parse(record.Json);
                you = (rank, own.RootElement.GetProperty(PlayerRecordFormat.UserName).GetString()!, own.RootElement.GetProperty(PlayerRecordFormat.TotalCoins).GetInt32());
            }

            return new JsonReply(StatusCodes.Status200OK, writer =>
            {
                writer.WriteStartArray("top");
                foreach (var row in top)
                {
                    writer.WriteStartObject();
                    writer.WriteString("name", row.UserName);
                    writer.WriteNumber("coins", row.Coins);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                if (you is { } mine)
                {
                    writer.WriteStartObject("you");
                    writer.WriteNumber("rank", mine.Rank);
                    writer.WriteString("name", mine.Name);
                    writer.WriteNumber("coins", mine.Coins);
                    writer.WriteEndObject();
                }
                else
                {
                    writer.WriteNull("you");
                }
            });
        });
    }
}

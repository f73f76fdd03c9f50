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
/// The leaderboards: the richest records' names, avatars and coins, everywhere or in one region, and the caller's
/// own rank when it sends its device credentials. Read-only; no device id, code, secret or time leaves through them.
/// </summary>
internal static class LeaderEndpoints
{
    public const string Path = "/leaders/v1";
    public const string RegionPath = SocialWire.RegionLeadersPath;
    public const int TopCount = 50;

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        var social = (ISocialStore)server.Store;
        routes.MapGet(Path, async Task<IResult> (HttpContext http) =>
        {
            if (await LimitAsync(server, http) is { } refusal)
            {
                return refusal;
            }

            var top = await server.Store.ReadLeadersAsync(TopCount, http.RequestAborted);
            var you = await CallerAsync(server, http, (device, ct) => server.Store.RankOfAsync(device, ct));
            return Board(top, you);
        });

        routes.MapGet(RegionPath, async Task<IResult> (HttpContext http) =>
        {
            if (await LimitAsync(server, http) is { } refusal)
            {
                return refusal;
            }

            var region = http.Request.Query["region"];
            if (region.Count != 1 || !SocialWire.IsRegion(region[0]))
            {
                return ErrorReply.Result(StatusCodes.Status400BadRequest, "invalid-region", "Name one region of the game's list as ?region=.");
            }

            var top = await social.ReadRegionLeadersAsync(region[0]!, TopCount, http.RequestAborted);
            var you = await CallerAsync(server, http, (device, ct) => social.RegionRankOfAsync(device, region[0]!, ct));
            return Board(top, you);
        });
    }

    private static async Task<IResult?> LimitAsync(ServerContext server, HttpContext http)
    {
        var key = new AttemptKey("leaders:" + ServerContext.AddressKey(http), server.Options.PerAddressLeaderLimit);
        return await server.Limiter.TryAcquireAsync([key], http.RequestAborted) is { } wait ? ErrorReply.TooManyAttempts(wait) : null;
    }

    /// <summary>The caller's own line, when its credentials match its record and it has a rank on this board.</summary>
    private static async Task<(int Rank, LeaderRow Row)?> CallerAsync(ServerContext server, HttpContext http, Func<string, CancellationToken, Task<int?>> rankOf)
    {
        if (DeviceCredentials.FromHeaders(http.Request) is not { } caller
            || await server.Store.ReadRecordAsync(caller.DeviceId, http.RequestAborted) is not { } record
            || !CryptographicOperations.FixedTimeEquals(record.SecretHash, caller.SecretHash)
            || await rankOf(caller.DeviceId, http.RequestAborted) is not { } rank)
        {
            return null;
        }

        var profile = await ((ISocialStore)server.Store).ReadProfileAsync(caller.DeviceId, http.RequestAborted);
        using var own = JsonDocument.Parse(record.Json);
        var row = new LeaderRow(own.RootElement.GetProperty(PlayerRecordFormat.UserName).GetString()!,
            own.RootElement.GetProperty(PlayerRecordFormat.TotalCoins).GetInt32())
        { Avatar = profile?.Avatar ?? 0 };
        return (rank, row);
    }

    /// <summary>{"top":[{"name","avatar","coins"}...],"you":{"rank","name","avatar","coins"}|null}.</summary>
    internal static IResult Board(IReadOnlyList<LeaderRow> top, (int Rank, LeaderRow Row)? you) =>
        new JsonReply(StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartArray("top");
            foreach (var row in top)
            {
                writer.WriteStartObject();
                WriteRow(writer, row);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            if (you is { } mine)
            {
                writer.WriteStartObject("you");
                writer.WriteNumber("rank", mine.Rank);
                WriteRow(writer, mine.Row);
                writer.WriteEndObject();
            }
            else
            {
                writer.WriteNull("you");
            }
        });

    private static void WriteRow(Utf8JsonWriter writer, LeaderRow row)
    {
        writer.WriteString("name", row.UserName);
        writer.WriteNumber("avatar", row.Avatar);
        writer.WriteNumber("coins", row.Coins);
    }
}

using System.Net;
using System.Text.Json;
using Zarn.Platform.Services;

namespace Zarn.Net;

/// The leaderboard, asked with this device's credentials so that the server adds the device's own rank.
public sealed partial class HttpRealtimeDatabase : ILeaderBoard
{
    public ServiceRequest<LeaderBoard> ReadLeaders() => _transport.SendToNode(
        _nodes,
        node => Authorized(new HttpRequestMessage(HttpMethod.Get, new Uri(node, "leaders/v1"))),
        (status, body) => status == HttpStatusCode.OK
            ? ServiceOutcome<LeaderBoard>.Completed(ParseLeaders(body))
            : ServiceOutcome<LeaderBoard>.Faulted(JsonText.Refusal(status, body)));

    /// The server's {"top":[{"name","avatar","coins"}...],"you":{"rank","name","avatar","coins"}|null}; ranks of the top follow the
    /// order, with equal coins sharing the better rank.
    public static LeaderBoard ParseLeaders(string body)
    {
        using var document = JsonDocument.Parse(body);
        var top = new List<LeaderEntry>();
        foreach (var row in document.RootElement.GetProperty("top").EnumerateArray())
        {
            var coins = row.GetProperty("coins").GetInt32();
            var rank = top.Count > 0 && top[^1].Coins == coins ? top[^1].Rank : top.Count + 1;
            top.Add(new LeaderEntry(rank, row.GetProperty("name").GetString() ?? "", coins) { Avatar = AvatarOf(row) });
        }

        LeaderEntry? you = null;
        if (document.RootElement.TryGetProperty("you", out var own) && own.ValueKind == JsonValueKind.Object)
        {
            you = new LeaderEntry(own.GetProperty("rank").GetInt32(), own.GetProperty("name").GetString() ?? "", own.GetProperty("coins").GetInt32())
            {
                Avatar = AvatarOf(own),
            };
        }

        return new LeaderBoard(top, you);
    }

    /// An older server sends no avatar: the first one stands in.
    private static int AvatarOf(JsonElement row) =>
        row.TryGetProperty("avatar", out var avatar) && avatar.TryGetInt32(out var index) ? index : 0;
}

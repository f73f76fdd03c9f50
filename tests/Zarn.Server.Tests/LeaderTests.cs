using System.Text.Json;
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

/// The leaderboard over HTTP: its order, the caller's rank, and that nothing but names, avatars and coins leaves.
public sealed class LeaderTests
{
    private static HttpRequestMessage Leaders(Device? device = null)
    {
        var message = new HttpRequestMessage(HttpMethod.Get, "leaders/v1");
        if (device is not null)
        {
            message.Headers.TryAddWithoutValidation("X-Zarn-Device", device.Id);
            message.Headers.TryAddWithoutValidation("X-Zarn-Device-Secret", device.Secret);
        }

        return message;
    }

    [Fact]
    public async Task The_top_fifty_come_richest_first_with_the_callers_rank_and_nothing_but_names_and_coins()
    {
        await using var server = await StartAsync();
        var devices = Enumerable.Range(0, 55).Select(i => Device.New($"dev-{i:00}")).ToArray();
        for (var i = 0; i < devices.Length; i++)
        {
            server.Time.Advance(TimeSpan.FromSeconds(1));
            var put = server.DeviceRequest(HttpMethod.Put, $"User/{devices[i].Id}", devices[i], devices[i].Record($"P{i}", i * 10));
            Assert.Equal(200, (await server.SendAsync(put)).Status);
        }

        var (status, body) = await server.SendAsync(Leaders(devices[2]));
        Assert.Equal(200, status);
        var root = Parse(body);
        Assert.Equal(["top", "you"], root.EnumerateObject().Select(member => member.Name));
        var top = root.GetProperty("top").EnumerateArray().ToArray();
        Assert.Equal(50, top.Length);
        Assert.Equal(Enumerable.Range(5, 50).Reverse().Select(i => ($"P{i}", i * 10)),
            top.Select(row => (row.GetProperty("name").GetString()!, row.GetProperty("coins").GetInt32())));
        Assert.All(top, row => Assert.Equal(["name", "avatar", "coins"], row.EnumerateObject().Select(member => member.Name)));

        var you = root.GetProperty("you");
        Assert.Equal(["rank", "name", "avatar", "coins"], you.EnumerateObject().Select(member => member.Name));
        Assert.Equal((53, "P2", 20), (you.GetProperty("rank").GetInt32(), you.GetProperty("name").GetString(), you.GetProperty("coins").GetInt32()));

        // No device id, secret or other member of a record leaves, whoever asks.
        foreach (var device in devices)
        {
            Assert.DoesNotContain(device.Id, body);
            Assert.DoesNotContain(device.Secret, body);
        }

        Assert.DoesNotContain("mobileID", body);
    }

    [Fact]
    public async Task A_stranger_or_a_wrong_secret_gets_no_rank_and_reads_are_rate_limited()
    {
        await using var server = await StartAsync(options => options.PerAddressLeaderLimit = new() { PermitLimit = 3, Window = TimeSpan.FromMinutes(1) });
        var ann = Device.New("dev-ann");
        await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", ann, ann.Record("Ann", 70)));

        foreach (var caller in new[] { null, ann with { Secret = Device.New("x").Secret } })
        {
            var (status, body) = await server.SendAsync(Leaders(caller));
            Assert.Equal(200, status);
            Assert.Equal(JsonValueKind.Null, Parse(body).GetProperty("you").ValueKind);
            Assert.Equal("Ann", Parse(body).GetProperty("top")[0].GetProperty("name").GetString());
        }

        Assert.Equal(200, (await server.SendAsync(Leaders(ann))).Status);
        Assert.Equal(429, (await server.SendAsync(Leaders(ann))).Status);
        server.Time.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(200, (await server.SendAsync(Leaders())).Status);

        // The realtime database's own limits are untouched by leaderboard reads.
        Assert.Equal(200, (await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-ann", ann))).Status);
    }
}

using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

public sealed class RealtimeTests
{
    [Fact]
    public async Task A_device_writes_its_record_and_reads_it_back_at_every_level()
    {
        await using var server = await StartAsync();
        var ann = Device.New("dev-ann");

        var written = await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", ann, """{ "TOTAL_Coins": 200, "UserName": "Ann", "mobileID": "dev-ann" }"""));

        Assert.Equal((200, ann.Record("Ann", 200)), written);
        Assert.Equal((200, ann.Record("Ann", 200)), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-ann", ann)));
        Assert.Equal((200, Wrap("dev-ann", ann.Record("Ann", 200))), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User", ann)));
        Assert.Equal((200, Wrap("User", Wrap("dev-ann", ann.Record("Ann", 200)))), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "", ann)));
        Assert.Equal((200, "\"Ann\""), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-ann/UserName", ann)));
        Assert.Equal((200, "null"), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-ann/Other", ann)));
    }

    [Fact]
    public async Task A_device_without_a_record_reads_absent_nodes()
    {
        await using var server = await StartAsync();
        var ann = Device.New("dev-ann");
        var bob = Device.New("dev-bob");
        await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", ann, ann.Record("Ann", 5)));

        Assert.Equal((200, "null"), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User", bob)));
        Assert.Equal((200, "null"), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User/dev-bob", bob)));
    }

    [Fact]
    public async Task One_device_cannot_read_or_overwrite_another_devices_record()
    {
        await using var server = await StartAsync();
        var ann = Device.New("dev-ann");
        var bob = Device.New("dev-bob");
        var thief = ann with { Secret = Device.New("x").Secret };
        await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", ann, ann.Record("Ann", 950)));
        await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-bob", bob, bob.Record("Bob", 10)));
        var before = server.DumpStore();

        var attempts = new[]
        {
            server.DeviceRequest(HttpMethod.Get, "User/dev-ann", bob),
            server.DeviceRequest(HttpMethod.Get, "User/dev-ann/TOTAL_Coins", bob),
            server.DeviceRequest(HttpMethod.Put, "User/dev-ann", bob, ann.Record("Ann", 0)),
            server.DeviceRequest(HttpMethod.Put, "User/dev-ann", bob, bob.Record("Bob", 0)),
            server.DeviceRequest(HttpMethod.Put, "User", bob, Wrap("dev-ann", ann.Record("Ann", 0))),
            server.DeviceRequest(HttpMethod.Put, "User/dev-ann", thief, ann.Record("Ann", 0)),
        };
        foreach (var attempt in attempts)
        {
            var label = $"{attempt.Method} {attempt.RequestUri}";
            var (status, body) = await server.SendAsync(attempt);
            Assert.True(status == 403, $"{label} answered {status}");
            Assert.Equal("permission-denied", Parse(body).GetProperty("error").GetString());
        }

        Assert.Equal(before, server.DumpStore());
        Assert.Equal((200, Wrap("dev-bob", bob.Record("Bob", 10))), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, "User", bob)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("User")]
    [InlineData("User/{0}")]
    [InlineData("User/{0}/TOTAL_Coins")]
    public async Task A_stranger_reads_a_taken_device_id_exactly_as_a_free_one(string pathTemplate)
    {
        await using var server = await StartAsync();
        var ann = Device.New("dev-ann");
        await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", ann, ann.Record("Ann", 950)));
        var strangerAtTaken = ann with { Secret = Device.New("x").Secret };
        var strangerAtFree = Device.New("dev-free");

        var taken = await server.SendAsync(server.DeviceRequest(HttpMethod.Get, string.Format(System.Globalization.CultureInfo.InvariantCulture, pathTemplate, "dev-ann"), strangerAtTaken));
        var free = await server.SendAsync(server.DeviceRequest(HttpMethod.Get, string.Format(System.Globalization.CultureInfo.InvariantCulture, pathTemplate, "dev-free"), strangerAtFree));

        Assert.Equal((200, "null"), taken);
        Assert.Equal(free, taken);
    }

    [Fact]
    public async Task Every_acknowledged_write_survives_a_restart()
    {
        await using var server = await StartAsync();
        var devices = Enumerable.Range(0, 16).Select(i => Device.New($"dev-{i}")).ToArray();

        // Several clients at once, each rewriting its record a few times; the last acknowledged value must stay.
        await Task.WhenAll(devices.Select(async (device, i) =>
        {
            for (var coins = 1; coins <= 5; coins++)
            {
                var (status, _) = await server.SendAsync(server.DeviceRequest(HttpMethod.Put, $"User/{device.Id}", device, device.Record($"P{i}", coins * 100 + i)));
                Assert.Equal(200, status);
            }
        }));
        await server.RestartAsync();

        for (var i = 0; i < devices.Length; i++)
        {
            Assert.Equal((200, devices[i].Record($"P{i}", 500 + i)), await server.SendAsync(server.DeviceRequest(HttpMethod.Get, $"User/{devices[i].Id}", devices[i])));
        }

        var wrongSecret = devices[0] with { Secret = Device.New("x").Secret };
        Assert.Equal(403, (await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-0", wrongSecret, wrongSecret.Record("X", 1)))).Status);
    }

    private static string Wrap(string key, string json) => "{\"" + key + "\":" + json + "}";
}

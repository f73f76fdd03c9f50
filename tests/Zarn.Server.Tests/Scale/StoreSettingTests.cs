/*
 * Pins how settings reach the server: ServerConfiguration.Build reads arguments and a folder,
 * ToOptions turns the result into ServerOptions, and ZarnServer.StartAsync or
 * RoomBackplane.Channels acts on such options. Nothing here needs a running PostgreSQL or Redis,
 * since the connection strings are only copied, refused or read for a name. Tests that need a
 * folder make a temporary one and delete it in finally, so a failed assertion does not leave it
 * behind.
 */
using Zarn.Server.Hosting;

namespace Zarn.Server.Tests.Scale;

public sealed class StoreSettingTests
{
    [Fact]
    public void The_PostgreSQL_setting_comes_from_the_command_line_or_the_environment()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-store-setting-").FullName;
        try
        {
            Assert.Null(ServerConfiguration.ToOptions(ServerConfiguration.Build([], folder)).PostgresConnectionString);
            // One setting passes its value as the next argument, the other after an equals sign.
            // Just the first equals sign separates, as the Redis value holds one of its own.
            var options = ServerConfiguration.ToOptions(ServerConfiguration.Build(
                ["--Store:PostgreSql", "Host=db;Database=zarn;Password=pw", "--SignalR:Redis=cache:6379,password=pw"], folder));
            Assert.Equal("Host=db;Database=zarn;Password=pw", options.PostgresConnectionString);
            Assert.Equal("cache:6379,password=pw", options.RedisConnectionString);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Host=db;Password=hunter2;Bogus Setting=1", null, "Store:PostgreSql")]
    [InlineData("Host=db;Password=hunter2;Port=not-a-port", null, "Store:PostgreSql")]
    [InlineData(null, "cache:6379,password=hunter2,bogus=1", "SignalR:Redis")]
    public async Task A_malformed_connection_string_is_refused_without_repeating_it(string? connection, string? redis, string setting)
    {
        var data = Directory.CreateTempSubdirectory("zarn-store-setting-").FullName;
        try
        {
            var refused = await Assert.ThrowsAsync<ArgumentException>(() => ZarnServer.StartAsync(new ServerOptions
            {
                DataDirectory = data,
                ApiKey = "key",
                PostgresConnectionString = connection,
                RedisConnectionString = redis,
            }));
            Assert.Contains(setting, refused.Message, StringComparison.Ordinal);
            // ToString also takes in inner exceptions, so a parser's own message quoting the
            // password would fail here too.
            Assert.DoesNotContain("hunter2", refused.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Without a database name the fixed channel name stands; a database name is appended to it; an
    /// explicit prefix replaces both.
    /// </summary>
    [Theory]
    [InlineData(null, null, "zarn-rooms")]
    [InlineData("Host=db;Database=zarn_eu;Password=pw", null, "zarn-rooms:zarn_eu")]
    [InlineData("Host=db;Database=zarn_eu;Password=pw", "blue", "blue")]
    public void The_nodes_of_one_deployment_share_their_Redis_channels_and_no_other_deployment_does(string? postgres, string? prefix, string channels)
    {
        var options = new ServerOptions { PostgresConnectionString = postgres, RedisChannelPrefix = prefix, RedisConnectionString = "cache:6379" };
        Assert.Equal(channels, Zarn.Server.Rooms.RoomBackplane.Channels(options));
    }

    [Fact]
    public void A_rehearsal_clock_runs_faster_from_its_anchor_and_needs_one()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-store-setting-").FullName;
        try
        {
            // One real minute at rate 4 becomes four, so the clock reads 3 minutes ahead. Each
            // further real second adds 3 s, so the margin of 0.1 minute (6 s) allows about 2 s of
            // delay.
            var anchor = DateTimeOffset.UtcNow.AddMinutes(-1);
            var options = ServerConfiguration.ToOptions(ServerConfiguration.Build(
                ["--Testing:ClockRate", "4", "--Testing:ClockAnchorMs", anchor.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture)], folder));
            var ahead = options.TimeProvider.GetUtcNow() - DateTimeOffset.UtcNow;
            Assert.InRange(ahead, TimeSpan.FromMinutes(2.9), TimeSpan.FromMinutes(3.1));
            Assert.Throws<ArgumentException>(() => ServerConfiguration.ToOptions(ServerConfiguration.Build(["--Testing:ClockRate", "4"], folder)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

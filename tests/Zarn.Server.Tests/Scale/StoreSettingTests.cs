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
            var options = ServerConfiguration.ToOptions(ServerConfiguration.Build(["--Store:PostgreSql", "Host=db;Database=zarn;Password=pw"], folder));
            Assert.Equal("Host=db;Database=zarn;Password=pw", options.PostgresConnectionString);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Host=db;Password=hunter2;Bogus Setting=1")]
    [InlineData("Host=db;Password=hunter2;Port=not-a-port")]
    public async Task A_malformed_connection_string_is_refused_without_repeating_it(string connection)
    {
        var data = Directory.CreateTempSubdirectory("zarn-store-setting-").FullName;
        try
        {
            var refused = await Assert.ThrowsAsync<ArgumentException>(() => ZarnServer.StartAsync(new ServerOptions
            {
                DataDirectory = data,
                ApiKey = "key",
                PostgresConnectionString = connection,
            }));
            Assert.Contains("Store:PostgreSql", refused.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("hunter2", refused.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

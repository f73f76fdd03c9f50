/*
 * Checks how settings become server options, and two refusals: a start with no API key and a
 * request body that is too big. The first test works on the configuration code alone, passing
 * switches and a throwaway folder through Build and then ToOptions. The other two go through the
 * server's start, and the last one compares dumps of the store to show that a refused request
 * leaves nothing behind.
 */
using System.Net;
using Zarn.Server.Hosting;

namespace Zarn.Server.Tests;

public sealed class ConfigurationTests
{
    [Fact]
    public void Command_line_switches_override_the_settings_file_and_the_environment()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-config-test-").FullName;
        try
        {
            // The file and the switches both set the urls, so the assertion on port 0 shows which
            // source wins. ApiKey, PasswordIterations and PerAccount are set here alone and must
            // survive the merge.
            File.WriteAllText(Path.Combine(folder, "appsettings.json"), """
                { "Urls": "http://127.0.0.1:5080", "ApiKey": "fromfile", "Identity": { "PasswordIterations": 700000 },
                  "Limits": { "PerAccount": { "PermitLimit": 4, "WindowSeconds": 60 } } }
                """);
            var config = ServerConfiguration.Build(["--urls", "http://127.0.0.1:0;http://[::1]:0", "--data-dir", "/srv/zarn", "--Mail:Smtp:Host=mail.invalid", "--Diagnostics:RoomTraceFile=/srv/zarn/rooms.trace"], folder);

            var options = ServerConfiguration.ToOptions(config);

            // One semicolon-separated switch value becomes two entries, in the order given.
            Assert.Equal(["http://127.0.0.1:0", "http://[::1]:0"], options.Urls);
            Assert.Equal("/srv/zarn", options.DataDirectory);
            Assert.Equal("fromfile", options.ApiKey);
            Assert.Equal(700_000, options.PasswordIterations);
            Assert.Equal((4, TimeSpan.FromMinutes(1)), (options.PerAccountLimit.PermitLimit, options.PerAccountLimit.Window));
            // Neither source mentions the per-address limit, so 60 is the default; port 587 and
            // SSL below are defaults too, as the switches name just the mail host.
            Assert.Equal(60, options.PerAddressLimit.PermitLimit);
            Assert.Equal(("mail.invalid", 587, true), (options.Smtp!.Host, options.Smtp.Port, options.Smtp.EnableSsl));
            Assert.Equal("/srv/zarn/rooms.trace", options.RoomTraceFile);
            // Deals are shuffled afresh unless a rehearsal fixes their seed.
            Assert.Null(options.RoomDealSeed);
            Assert.Equal(42, ServerConfiguration.ToOptions(ServerConfiguration.Build(["--Testing:DealSeed=42"], folder)).RoomDealSeed);
            Assert.Throws<ArgumentException>(() => ServerConfiguration.ToOptions(ServerConfiguration.Build(["--Testing:DealSeed=any"], folder)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_server_refuses_to_start_without_an_api_key()
    {
        // The data directory is given, so the missing key is what is left to complain about; the
        // message check tells it from another ArgumentException.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => ZarnServer.StartAsync(new ServerOptions { DataDirectory = Path.GetTempPath() }));
        Assert.Contains("ApiKey", error.Message);
    }

    [Fact]
    public async Task A_streamed_body_over_the_limit_is_refused_with_413()
    {
        await using var server = await TestServer.StartAsync();
        var before = server.DumpStore();
        // No Content-Length: the limit is found while reading, by Kestrel or by us.
        using var content = new StreamContent(new MemoryStream(new byte[20_000]));
        content.Headers.ContentType = new("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "identity/v1/accounts") { Content = content };
        request.Headers.TransferEncodingChunked = true;

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("body-too-large", TestServer.Parse(await response.Content.ReadAsStringAsync()).GetProperty("error").GetString());
        Assert.Equal(before, server.DumpStore());
    }
}

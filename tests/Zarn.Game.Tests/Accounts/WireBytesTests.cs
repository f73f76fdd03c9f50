using System.Net;
using System.Net.Sockets;
using System.Text;
using Zarn.Game.Scene;
using Zarn.Platform.Hosting;
using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

/// What the login form puts on the wire, byte for byte, read by a bare socket on loopback.
public sealed class WireBytesTests
{
    [Fact]
    public async Task A_web_login_sends_exactly_these_bytes()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var captured = CaptureOne(listener, "{\"code\":\"0\",\"message\":\"Nobody here.\"}");

        var host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true });
        using var http = new HttpPostService(new HttpServiceOptions { PostToMainThread = host.Engine.MainThread.Post });
        var scene = ZarnScene.Build(host.Engine, new GameServices
        {
            Http = http,
            Settings = new GameSettings { AccountApiBaseAddress = $"http://127.0.0.1:{port}" },
        });
        host.Step();
        var api = scene.Api;
        api.Login_Username!.Text = "ann@example.com";
        api.Login_Password!.Text = "pa\"ss\\wörd";
        api.Login();

        var request = await captured.WaitAsync(TimeSpan.FromSeconds(10));
        const string body = "{\"email\":\"ann@example.com\",\"password\":\"pa\\\"ss\\\\wörd\",\"device_type\":\"A\",\"timezone\":\"UTC\",\"login_type\":\"S\",\"device_token\":\"none\"}";
        var bodyBytes = Encoding.UTF8.GetBytes(body);
        // The six headers go out as the form lists them, names as spelt and in order, between Host and Content-Length.
        var expected = Encoding.ASCII.GetBytes(
            "POST /v1/customer/login/ HTTP/1.1\r\n"
            + $"Host: 127.0.0.1:{port}\r\n"
            + "api_key: fovreld\r\n"
            + "authorization: x\r\n"
            + "accept_language: en\r\n"
            + "app: z\r\n"
            + "Content-Type: application/json\r\n"
            + "Accept: application/json\r\n"
            + $"Content-Length: {bodyBytes.Length}\r\n"
            + "\r\n").Concat(bodyBytes).ToArray();
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(request));
        Assert.Equal(expected, request);

        Assert.True(host.RunUntil(() => !api.loadingpnl!.ActiveSelf, 30f));
        Assert.Equal("Nobody here.", api.Lblmsglogin!.Text);
    }

    /// Accepts one connection, reads one request (headers and a Content-Length body) and answers with the JSON.
    private static Task<byte[]> CaptureOne(TcpListener listener, string reply) => Task.Run(async () =>
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var received = new List<byte>();
        var buffer = new byte[4096];
        var headerEnd = -1;
        var length = 0;
        while (headerEnd < 0 || received.Count < headerEnd + length)
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0)
            {
                break;
            }

            received.AddRange(buffer.AsSpan(0, n).ToArray());
            if (headerEnd < 0)
            {
                var text = Encoding.ASCII.GetString(received.ToArray());
                var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end >= 0)
                {
                    headerEnd = end + 4;
                    var line = text[..end].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    length = line is null ? 0 : int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }

        var json = Encoding.UTF8.GetBytes(reply);
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 401 Unauthorized\r\nContent-Type: application/json\r\nContent-Length: {json.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head.Concat(json).ToArray());
        return received.ToArray();
    });
}

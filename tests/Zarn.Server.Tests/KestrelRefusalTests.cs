/*
 * Sends hand-written HTTP text to a running server and checks that even requests it cannot parse
 * or accept get a status and a JSON body. RawHttp carries the bytes, since an ordinary client
 * would not send such requests, and AssertShape checks one of two body shapes. A last test makes
 * sure that normal answers are not altered on the way.
 */
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

/// Requests the web server refuses before any endpoint sees them still get a JSON body in the family's shape.
public sealed class KestrelRefusalTests
{
    /// <summary>
    /// The flag is true for the /v1/customer/ paths, so the shape must follow the path even when
    /// the headers are refused. The last row sends no body at all: its 413 rests on the declared
    /// Content-Length.
    /// </summary>
    public static TheoryData<string, int, bool> Requests => new()
    {
        // raw request (one byte per character), expected status, answered in the account web API's shape
        { "GET /" + new string('a', 9_000) + " HTTP/1.1\r\nHost: z\r\n\r\n", 414, false },
        { "GET /health HTTP/1.1\r\nHost: z\r\nX-Big: " + new string('b', 17_000) + "\r\n\r\n", 431, false },
        { "POST /v1/customer/login/ HTTP/1.1\r\nHost: z\r\napi_key: " + ApiKey + "\r\nX-Big: " + new string('b', 17_000) + "\r\n\r\n", 431, true },
        { "GET /db/v1/User HTTP/1.1\r\nHost: z\r\nX-Zarn-Device: a\u00ffb\r\n\r\n", 400, false },
        { "GET /health HTTP/1.1\r\nHost: z\r\nX-Odd: a\u0000b\r\n\r\n", 400, false },
        { "POST /v1/customer/forgotpassword/ HTTP/1.1\r\nHost: z\r\nX-Odd: caf\u00e9\r\n\r\n", 400, true },
        { "NOT A REQUEST\r\n\r\n", 400, false },
        { "GET /health HTTP/9.9\r\nHost: z\r\n\r\n", 400, false },
        { "POST /identity/v1/accounts HTTP/1.1\r\nHost: z\r\nContent-Type: application/json\r\nContent-Length: 99999999\r\n\r\n", 413, false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_refusal_of_the_web_server_itself_has_a_json_body(string raw, int expected, bool webApi)
    {
        await using var server = await StartAsync();

        var reply = await RawHttp.SendAsync(server.Handle.BaseAddress, RawHttp.Ascii(raw));

        Assert.Equal(expected, reply.Status);
        AssertShape(reply, webApi);
        // A refusal must cost no more than its own connection; the server still answers others.
        using var health = await server.Http.GetAsync("health");
        Assert.Equal(200, (int)health.StatusCode);
    }

    [Fact]
    public async Task Headers_that_never_finish_arriving_get_408_with_a_json_body()
    {
        await using var server = await StartAsync(o => o.RequestHeadersTimeout = TimeSpan.FromSeconds(1));

        // The text stops before the blank line that ends the headers, so the server waits until
        // its one-second limit runs out.
        var reply = await RawHttp.SendAsync(server.Handle.BaseAddress, RawHttp.Ascii("GET /health HTTP/1.1\r\nHost: z\r\n"), TimeSpan.FromSeconds(15));

        Assert.Equal(408, reply.Status);
        AssertShape(reply, webApi: false);
    }

    [Fact]
    public async Task Answers_on_a_kept_alive_connection_pass_through_untouched()
    {
        await using var server = await StartAsync();
        // Both requests go out at once on one connection; the second asks to close it, which marks
        // the end of the reply.
        var two = "GET /health HTTP/1.1\r\nHost: z\r\n\r\nGET /nothing HTTP/1.1\r\nHost: z\r\nConnection: close\r\n\r\n";

        var reply = await RawHttp.SendAsync(server.Handle.BaseAddress, RawHttp.Ascii(two));

        Assert.Equal(200, reply.Status);
        // Compares 15 characters, the exact length of the health answer, because the second answer
        // follows in the same text.
        Assert.Equal("{\"status\":\"ok\"}", reply.Body[..15]);
    }

    private static void AssertShape(RawHttp.Reply reply, bool webApi)
    {
        Assert.Contains("Content-Type: application/json", reply.Head, StringComparison.OrdinalIgnoreCase);
        var body = Parse(reply.Body);
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        if (webApi)
        {
            // The code is the string "0" and not a number; GetString would throw on a number.
            Assert.Equal("0", body.GetProperty("code").GetString());
        }
        else
        {
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        }
    }
}

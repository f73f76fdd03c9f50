using System.Text;
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

public sealed class BadInputTests
{
    private const string DeviceId = "dev-ann";
    private static readonly Device Ann = new(DeviceId, new string('s', 43));

    public static TheoryData<string, string, string, string?, string, int> Cases => new()
    {
        // method, path, auth ("none", "device", "api"), content type, body, expected status
        { "POST", "identity/v1/signin", "none", "application/json", "", 400 },
        { "POST", "identity/v1/signin", "none", "application/json", "{\"email\":", 400 },
        { "POST", "identity/v1/signin", "none", "application/json", "[1,2]", 400 },
        { "POST", "identity/v1/accounts", "none", "application/json", "{\"email\":\"a@b.cd\",\"password\":123456}", 400 },
        { "POST", "identity/v1/accounts", "none", "application/json", "{\"email\":\"a@b.cd\"}", 400 },
        { "POST", "identity/v1/accounts", "none", "text/plain", "{\"email\":\"a@b.cd\",\"password\":\"secret1\"}", 415 },
        { "POST", "identity/v1/accounts", "none", null, "{\"email\":\"a@b.cd\",\"password\":\"secret1\"}", 415 },
        { "POST", "identity/v1/accounts", "none", "application/json; charset=latin1", "{\"email\":\"a@b.cd\",\"password\":\"secret1\"}", 415 },
        { "POST", "identity/v1/accounts", "none", "application/json", "{\"email\":\"a@b.cd\",\"password\":\"\\ud800secret\"}", 400 },
        { "POST", "identity/v1/accounts", "none", "application/json", "{\"email\":\"a@b.cd\",\"password\":\"" + new string('x', 17_000) + "\"}", 413 },
        { "POST", "identity/v1/password-reset", "none", "application/json", "{\"email\":null}", 400 },
        { "POST", "identity/v1/nothing", "none", "application/json", "{}", 404 },
        { "GET", "identity/v1/accounts", "none", null, "", 405 },
        { "PUT", "db/v1/User/dev-ann", "none", "application/json", Ann.Record("Ann", 1), 401 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"Ann\"}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"Ann\",\"TOTAL_Coins\":1,\"Extra\":1}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"Ann\",\"TOTAL_Coins\":\"1\"}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"Ann\",\"TOTAL_Coins\":1.5}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"Ann\",\"TOTAL_Coins\":-1}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"Ann\",\"TOTAL_Coins\":2147483648}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"" + new string('n', 65) + "\",\"TOTAL_Coins\":1}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-bob\",\"UserName\":\"Ann\",\"TOTAL_Coins\":1}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"Ann\",\"UserName\":\"Bob\",\"TOTAL_Coins\":1}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "null", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "text/plain", Ann.Record("Ann", 1), 415 },
        { "PUT", "db/v1/User/dev-ann/TOTAL_Coins", "device", "application/json", "5", 403 },
        { "PUT", "db/v1/Other/dev-ann", "device", "application/json", Ann.Record("Ann", 1), 403 },
        { "GET", "db/v1/User/dev%2Fann", "device", null, "", 400 },
        { "GET", "db/v1/User/dev.ann", "device", null, "", 400 },
        { "POST", "v1/customer/login/", "none", "application/json", "{\"email\":\"ann@example.com\",\"password\":\"secret1\"}", 401 },
        { "POST", "v1/customer/login/", "api", "application/json", "{\"email\":\"ann@example.com\",\"password\":1}", 400 },
        { "POST", "v1/customer/login/", "api", "application/json", "{\"email\":\"ann@example.com\",\"password\":\"secret1\",\"device_type\":7}", 400 },
        { "POST", "v1/customer/login/", "api", "application/json", "not json", 400 },
        { "POST", "v1/customer/forgotpassword/", "api", "application/json", "{\"email\":\"not an address\"}", 400 },
        { "POST", "v1/customer/forgotpassword/", "api", "application/xml", "<email/>", 415 },
        { "POST", "identity/reset", "none", "application/x-www-form-urlencoded", "token=abc&password=newpass1&confirm=newpass1", 400 },
        { "POST", "identity/reset", "none", "application/x-www-form-urlencoded", "token=a&token=b", 400 },
        { "GET", "identity/reset?token=%3Cscript%3E", "none", null, "", 400 },
        // A lone surrogate escape in a member name, on every JSON endpoint; '\uffff' stands for a raw 0xFF byte.
        { "POST", "identity/v1/accounts", "none", "application/json", "{\"\\ud800\":1}", 400 },
        { "POST", "identity/v1/signin", "none", "application/json", "{\"\\ud800\":1,\"\\ud800\":2}", 400 },
        { "POST", "identity/v1/password-reset", "none", "application/json", "{\"email\":\"ann@example.com\",\"\\udc00x\":1}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"\\ud800\":1}", 400 },
        { "POST", "v1/customer/login/", "api", "application/json", "{\"\\ud800\":1}", 400 },
        { "POST", "v1/customer/forgotpassword/", "api", "application/json", "{\"\\ud800\":1}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"\uffff\":1}", 400 },
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"Ann\",\"TOTAL_Coins\":1,\"\uffff\":1}", 400 },
        { "POST", "v1/customer/login/", "api", "application/json", "{\"email\":\"ann@example.com\",\"password\":\"secret1\",\"device_token\":\"\uffff\"}", 400 },
        { "POST", "identity/v1/signin", "none", "application/json", "{\"email\":\"ann@example.com\",\"password\":\"secret1\",\"note\":\"\uffff\"}", 400 },
        { "POST", "identity/v1/accounts", "none", "application/json", "{\"email\":\"bob@example.com\",\"password\":\"secret1\",\"deep\":[\"\\ud800\"]}", 400 },
        // A record needs a name; refusals made by routing and body reading keep the web API's own shape.
        { "PUT", "db/v1/User/dev-ann", "device", "application/json", "{\"mobileID\":\"dev-ann\",\"UserName\":\"\",\"TOTAL_Coins\":1}", 400 },
        { "GET", "v1/customer/login/", "api", null, "", 405 },
        { "POST", "identity/v1/accounts", "none", "application/json", "{\"email\":\"bob\u200b@example.com\",\"password\":\"secret1\"}", 400 },
        { "POST", "v1/customer/forgotpassword/", "api", "application/json", "{\"email\":\"\u202eann@example.com\"}", 400 },
        { "POST", "v1/customer/nothing/", "api", "application/json", "{}", 404 },
    };

    /// The request of one row, as raw bytes where the row asks for bytes that are not UTF-8.
    public static HttpRequestMessage Request(string method, string path, string auth, string? contentType, string body)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (method != "GET")
        {
            var bytes = body.Split('\uffff').Select(part => Encoding.UTF8.GetBytes(part)).Aggregate((a, b) => [.. a, 0xFF, .. b]);
            request.Content = new ByteArrayContent(bytes);
            if (contentType is not null)
            {
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
        }

        if (auth == "device")
        {
            request.Headers.Add("X-Zarn-Device", Ann.Id);
            request.Headers.Add("X-Zarn-Device-Secret", Ann.Secret);
        }
        else if (auth == "api")
        {
            request.Headers.TryAddWithoutValidation("api_key", ApiKey);
        }

        return request;
    }

    [Fact]
    public async Task The_whole_table_on_one_server_gets_no_5xx_and_the_server_serves_on()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        var statuses = new List<string>();
        foreach (var row in Cases)
        {
            var (method, path, auth, type, body) = ((string)row[0], (string)row[1], (string)row[2], (string?)row[3], (string)row[4]);
            using var request = Request(method, path, auth, type, body);
            // A refusal may leave a body unread, after which the server drops the connection; start each row afresh.
            request.Headers.ConnectionClose = true;
            using var response = await server.Http.SendAsync(request);
            statuses.Add($"{(int)response.StatusCode} {method} {path}");
        }

        foreach (var refusal in KestrelRefusalTests.Requests)
        {
            var reply = await RawHttp.SendAsync(server.Handle.BaseAddress, RawHttp.Ascii((string)refusal[0]));
            statuses.Add($"{reply.Status} raw {reply.Head.Split("\r\n")[0]}");
        }

        Assert.DoesNotContain(statuses, s => s.StartsWith('5'));
        Assert.Equal(Cases.Count + KestrelRefusalTests.Requests.Count, statuses.Count);
        using var health = await server.Http.GetAsync("health");
        Assert.Equal(200, (int)health.StatusCode);
        await server.CreateAccountAsync("after@example.com", "secret1");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_is_refused_with_a_4xx_and_changes_nothing(string method, string path, string auth, string? contentType, string body, int expected)
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        await server.SendAsync(server.DeviceRequest(HttpMethod.Put, "User/dev-ann", Ann, Ann.Record("Ann", 200)));
        var before = server.DumpStore();

        using var request = Request(method, path, auth, contentType, body);
        using var response = await server.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(expected, (int)response.StatusCode);
        if (!path.StartsWith("identity/reset", StringComparison.Ordinal) || expected == 415 || path.Contains("token=a&", StringComparison.Ordinal))
        {
            var error = Parse(text);
            Assert.True(error.TryGetProperty("message", out _), text);
            Assert.True(path.StartsWith("v1/customer/", StringComparison.Ordinal)
                ? error.GetProperty("code").GetString() == "0"
                : error.TryGetProperty("error", out _), text);
        }

        Assert.DoesNotContain("<script>", text);
        Assert.Equal(before, server.DumpStore());
        Assert.Empty(server.OutboxMails());
    }
}

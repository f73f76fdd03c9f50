/*
 * Drives the customer web API of a test server over HTTP and checks login, forgotten passwords and
 * logout by status code, JSON body, mail outbox and a dump of the store. Each test starts its own
 * server and creates the one account it needs, so no state passes between tests. Two helpers
 * reduce a login to its token and a logout to its status and code; the last test chains them to
 * follow tokens from issue to end.
 */
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

public sealed class WebApiTests
{
    /// <summary>
    /// Must match the address and password of the account a test creates, or LoginTokenAsync finds
    /// no token to return.
    /// </summary>
    private const string LoginBody = """{"email":"ann@example.com","password":"secret1","device_type":"A","timezone":"UTC","login_type":"S","device_token":"abcd"}""";

    [Fact]
    public async Task Login_answers_code_1_with_the_account_and_a_token_kept_only_as_a_hash()
    {
        await using var server = await StartAsync();
        // Created with capitals while LoginBody sends lower case, so the login passes only if the
        // address is matched without regard to case.
        await server.CreateAccountAsync("Ann@Example.com", "secret1");

        using var response = await server.WebApiAsync("v1/customer/login/", LoginBody);
        var reply = Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal("1", reply.GetProperty("code").GetString());
        var data = reply.GetProperty("data");
        // Compares the names in order, so a member added, removed or moved fails the test.
        Assert.Equal(["id", "username", "insertdate", "token", "profile_image"], data.EnumerateObject().Select(m => m.Name));
        Assert.Matches("^[0-9a-f]{32}$", data.GetProperty("id").GetString());
        Assert.Equal("Ann", data.GetProperty("username").GetString());
        Assert.Equal("2030-05-01 12:00:00", data.GetProperty("insertdate").GetString());
        var token = data.GetProperty("token").GetString()!;
        Assert.Equal(43, token.Length);
        // The token as the client holds it must not occur anywhere in the stored data.
        Assert.DoesNotContain(token, server.DumpStore());
    }

    /// <summary>
    /// The cases are a wrong password, an unknown address and empty fields. Comparing the whole
    /// body proves that the reply does not tell which of them went wrong.
    /// </summary>
    [Theory]
    [InlineData("""{"email":"ann@example.com","password":"wrong12"}""")]
    [InlineData("""{"email":"bob@example.com","password":"secret1"}""")]
    [InlineData("""{"email":"","password":""}""")]
    public async Task Refused_logins_all_answer_code_0_with_one_message(string body)
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");

        using var response = await server.WebApiAsync("v1/customer/login/", body);

        Assert.Equal("""{"code":"0","message":"Invalid email or password."}""", await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("fovrelx")]
    [InlineData("TESTKEY")]
    public async Task A_wrong_api_key_is_refused_before_anything_else(string? key)
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        // A null key sends no header at all, which is a different case from a wrong value.
        var headers = key is null ? [] : new[] { ("api_key", key) };

        using var response = await server.PostJsonAsync("v1/customer/forgotpassword/", """{"email":"ann@example.com"}""", headers);

        Assert.Equal(401, (int)response.StatusCode);
        Assert.Equal("0", Parse(await response.Content.ReadAsStringAsync()).GetProperty("code").GetString());
        // The address has an account, so a request that got past the key check would have left a
        // mail here.
        Assert.Empty(server.OutboxMails());
    }

    [Fact]
    public async Task Forgotten_password_answers_1_for_any_address_and_mails_only_accounts()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");

        using var known = await server.WebApiAsync("v1/customer/forgotpassword/", """{"email":"ANN@example.com"}""");
        using var unknown = await server.WebApiAsync("v1/customer/forgotpassword/", """{"email":"bob@example.com"}""");

        var knownBody = await known.Content.ReadAsStringAsync();
        Assert.Equal("1", Parse(knownBody).GetProperty("code").GetString());
        Assert.Equal(knownBody, await unknown.Content.ReadAsStringAsync());
        // Two requests but exactly one mail: the unknown address caused none. It goes to the
        // address as registered, not to the capitals typed in the request.
        Assert.Contains("To: ann@example.com", File.ReadAllText(Assert.Single(server.OutboxMails())));
    }

    [Fact]
    public async Task The_logout_endpoint_checks_a_token_ends_it_once_and_a_reset_ends_them_all()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        // Three logins of one account must stay valid side by side: the first is ended by logout,
        // the other two are left for the reset.
        var first = await LoginTokenAsync(server);
        var second = await LoginTokenAsync(server);
        var third = await LoginTokenAsync(server);

        Assert.Equal((200, "1"), await LogoutAsync(server, first));
        Assert.Equal((401, "0"), await LogoutAsync(server, first));
        Assert.Equal((401, "0"), await LogoutAsync(server, "not-a-token"));
        // As long as a real token but never issued, so length alone must not let it through.
        Assert.Equal((401, "0"), await LogoutAsync(server, new string('A', 43)));

        // A new password through the mailed link ends every login the account had.
        await ResetTests.RequestResetAsync(server);
        using (var form = new FormUrlEncodedContent([new("token", server.LatestResetToken()), new("password", "newpass1"), new("confirm", "newpass1")]))
        using (var reset = await server.Http.PostAsync("identity/reset", form))
        {
            Assert.Equal(200, (int)reset.StatusCode);
        }

        // These two were never logged out, so only the reset can have ended them.
        Assert.Equal((401, "0"), await LogoutAsync(server, second));
        Assert.Equal((401, "0"), await LogoutAsync(server, third));
        // One section heading directly after the other means that no login token is left in the
        // store.
        Assert.Contains("[login_tokens]\n[records]", server.DumpStore());
    }

    /// <summary>
    /// Throws when the login is refused, because that reply has no "data" member.
    /// </summary>
    private static async Task<string> LoginTokenAsync(TestServer server)
    {
        using var response = await server.WebApiAsync("v1/customer/login/", LoginBody);
        return Parse(await response.Content.ReadAsStringAsync()).GetProperty("data").GetProperty("token").GetString()!;
    }

    private static async Task<(int Status, string Code)> LogoutAsync(TestServer server, string token)
    {
        using var response = await server.WebApiAsync("v1/customer/logout/", Json(("token", token)));
        return ((int)response.StatusCode, Parse(await response.Content.ReadAsStringAsync()).GetProperty("code").GetString()!);
    }
}

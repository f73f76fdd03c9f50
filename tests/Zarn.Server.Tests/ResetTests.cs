using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

public sealed class ResetTests
{
    [Fact]
    public async Task Reset_mail_link_sets_a_new_password_once()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("Ann@Example.com", "secret1");

        using var asked = await server.PostJsonAsync("identity/v1/password-reset", Json(("email", "ann@example.com")));
        Assert.Equal(200, (int)asked.StatusCode);
        var mail = File.ReadAllText(Assert.Single(server.OutboxMails()));
        Assert.Contains("To: Ann@Example.com\r\n", mail);
        Assert.Contains($"{server.Handle.BaseAddress}identity/reset?token=", mail);
        var token = server.LatestResetToken();
        Assert.DoesNotContain(token, server.DumpStore());

        using var page = await server.Http.GetAsync($"identity/reset?token={token}");
        Assert.Equal(200, (int)page.StatusCode);
        Assert.Contains($"value=\"{token}\"", await page.Content.ReadAsStringAsync());

        Assert.Equal(200, await SubmitAsync(server, token, "newpass1"));
        Assert.Equal(400, await SubmitAsync(server, token, "newpass2"));

        Assert.Equal(401, await SignInAsync(server, "secret1"));
        Assert.Equal(200, await SignInAsync(server, "newpass1"));
        Assert.Equal(401, await SignInAsync(server, "newpass2"));
    }

    [Fact]
    public async Task A_link_expires_after_thirty_minutes()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        await RequestResetAsync(server);
        var token = server.LatestResetToken();

        server.Time.Advance(TimeSpan.FromMinutes(29));
        using (var page = await server.Http.GetAsync($"identity/reset?token={token}"))
        {
            Assert.Equal(200, (int)page.StatusCode);
        }

        server.Time.Advance(TimeSpan.FromMinutes(1));
        var before = server.DumpStore();
        Assert.Equal(400, await SubmitAsync(server, token, "newpass1"));
        Assert.Equal(before, server.DumpStore());
        Assert.Equal(200, await SignInAsync(server, "secret1"));
    }

    [Fact]
    public async Task A_newer_request_voids_the_older_link()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        await RequestResetAsync(server);
        var first = server.LatestResetToken();
        server.Time.Advance(TimeSpan.FromSeconds(1));
        await RequestResetAsync(server);
        var second = server.LatestResetToken();

        Assert.NotEqual(first, second);
        Assert.Equal(400, await SubmitAsync(server, first, "newpass1"));
        Assert.Equal(200, await SubmitAsync(server, second, "newpass2"));
    }

    [Theory]
    [InlineData("newpass1", "newpass2")]
    [InlineData("short", "short")]
    public async Task A_refused_form_keeps_the_link_usable(string password, string confirm)
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        await RequestResetAsync(server);
        var token = server.LatestResetToken();

        Assert.Equal(400, await SubmitAsync(server, token, password, confirm));
        Assert.Equal(200, await SignInAsync(server, "secret1"));
        Assert.Equal(200, await SubmitAsync(server, token, "newpass1"));
    }

    [Fact]
    public async Task Unknown_address_gets_the_same_answer_and_no_mail()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");

        using var known = await server.PostJsonAsync("identity/v1/password-reset", Json(("email", "ann@example.com")));
        using var unknown = await server.PostJsonAsync("identity/v1/password-reset", Json(("email", "bob@example.com")));

        Assert.Equal(known.StatusCode, unknown.StatusCode);
        Assert.Equal(await known.Content.ReadAsStringAsync(), await unknown.Content.ReadAsStringAsync());
        Assert.Single(server.OutboxMails());
    }

    internal static async Task RequestResetAsync(TestServer server)
    {
        using var asked = await server.PostJsonAsync("identity/v1/password-reset", Json(("email", "ann@example.com")));
        Assert.Equal(200, (int)asked.StatusCode);
    }

    private static async Task<int> SubmitAsync(TestServer server, string token, string password, string? confirm = null)
    {
        using var form = new FormUrlEncodedContent([new("token", token), new("password", password), new("confirm", confirm ?? password)]);
        using var response = await server.Http.PostAsync("identity/reset", form);
        return (int)response.StatusCode;
    }

    private static async Task<int> SignInAsync(TestServer server, string password)
    {
        using var response = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann@example.com"), ("password", password)));
        return (int)response.StatusCode;
    }
}

using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

public sealed class RateLimitTests
{
    public static TheoryData<string, string> Paths => new()
    {
        { "identity/v1/signin", """{"email":"ann@example.com","password":"wrong12"}""" },
        { "identity/v1/password-reset", """{"email":"ann@example.com"}""" },
        { "v1/customer/login/", """{"email":"ann@example.com","password":"wrong12"}""" },
        { "v1/customer/forgotpassword/", """{"email":"ann@example.com"}""" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task Attempts_on_one_account_are_limited_until_the_window_passes(string path, string body)
    {
        await using var server = await StartAsync(o => o.PerAccountLimit = new() { PermitLimit = 3, Window = TimeSpan.FromMinutes(5) });
        await server.CreateAccountAsync("ann@example.com", "secret1");

        for (var i = 0; i < 3; i++)
        {
            using var allowed = await Send(server, path, body);
            Assert.NotEqual(429, (int)allowed.StatusCode);
        }

        server.Time.Advance(TimeSpan.FromMinutes(1));
        using (var refused = await Send(server, path, body))
        {
            Assert.Equal(429, (int)refused.StatusCode);
            Assert.Equal(TimeSpan.FromMinutes(4), refused.Headers.RetryAfter?.Delta);
            Assert.Contains("Too many attempts", await refused.Content.ReadAsStringAsync());
        }

        // Another account from the same address is not held up by this one.
        using (var other = await Send(server, path, body.Replace("ann@", "bob@", StringComparison.Ordinal)))
        {
            Assert.NotEqual(429, (int)other.StatusCode);
        }

        server.Time.Advance(TimeSpan.FromMinutes(4));
        using var again = await Send(server, path, body);
        Assert.NotEqual(429, (int)again.StatusCode);
    }

    [Fact]
    public async Task One_address_is_limited_across_accounts_and_even_the_right_password_waits()
    {
        await using var server = await StartAsync(o => o.PerAddressLimit = new() { PermitLimit = 4, Window = TimeSpan.FromMinutes(1) });
        await server.CreateAccountAsync("ann@example.com", "secret1");

        for (var i = 0; i < 3; i++)
        {
            using var probing = await server.PostJsonAsync("identity/v1/signin", Json(("email", $"user{i}@example.com"), ("password", "guess12")));
            Assert.Equal(401, (int)probing.StatusCode);
        }

        using var refused = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann@example.com"), ("password", "secret1")));
        Assert.Equal(429, (int)refused.StatusCode);
        Assert.Equal(TimeSpan.FromMinutes(1), refused.Headers.RetryAfter?.Delta);

        server.Time.Advance(TimeSpan.FromMinutes(1));
        using var allowed = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann@example.com"), ("password", "secret1")));
        Assert.Equal(200, (int)allowed.StatusCode);
    }

    private static Task<HttpResponseMessage> Send(TestServer server, string path, string body) =>
        path.StartsWith("v1/", StringComparison.Ordinal) ? server.WebApiAsync(path, body) : server.PostJsonAsync(path, body);
}

using System.Diagnostics;
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

public sealed class RateLimitTests
{
    public static TheoryData<string> SignInPaths => new() { "identity/v1/signin", "v1/customer/login/" };

    public static TheoryData<string> ResetPaths => new() { "identity/v1/password-reset", "v1/customer/forgotpassword/" };

    [Theory]
    [MemberData(nameof(SignInPaths))]
    public async Task Only_wrong_passwords_count_and_the_reset_mail_still_goes_out_while_locked(string path)
    {
        await using var server = await StartAsync(o => o.PerAccountLimit = new() { PermitLimit = 3, Window = TimeSpan.FromMinutes(5) });
        await server.CreateAccountAsync("ann@example.com", "secret1");

        // The owner signing in, however often, spends nothing.
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(200, await SignInAsync(server, path, "ann@example.com", "secret1"));
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(401, await SignInAsync(server, path, "ann@example.com", "guess12"));
        }

        server.Time.Advance(TimeSpan.FromMinutes(1));
        // Locked: no password is checked, the right one neither, or guessing would go on by other means.
        using (var refused = await Send(server, path, Json(("email", "ann@example.com"), ("password", "secret1"))))
        {
            Assert.Equal(429, (int)refused.StatusCode);
            Assert.Equal(TimeSpan.FromMinutes(4), refused.Headers.RetryAfter?.Delta);
            Assert.Contains("Too many attempts", await refused.Content.ReadAsStringAsync());
        }

        // Another account from the same address is not held up, and the locked one can still ask for a reset.
        Assert.Equal(401, await SignInAsync(server, path, "bob@example.com", "guess12"));
        using (var reset = await server.PostJsonAsync("identity/v1/password-reset", Json(("email", "ann@example.com"))))
        {
            Assert.Equal(200, (int)reset.StatusCode);
        }

        Assert.Single(server.OutboxMails());
        server.Time.Advance(TimeSpan.FromMinutes(4));
        Assert.Equal(200, await SignInAsync(server, path, "ann@example.com", "secret1"));
    }

    [Theory]
    [MemberData(nameof(ResetPaths))]
    public async Task Reset_requests_have_their_own_limit_and_never_lock_sign_in(string path)
    {
        await using var server = await StartAsync(o =>
        {
            o.PerAccountResetLimit = new() { PermitLimit = 2, Window = TimeSpan.FromMinutes(15) };
            o.PerAccountLimit = new() { PermitLimit = 1, Window = TimeSpan.FromMinutes(5) };
        });
        await server.CreateAccountAsync("ann@example.com", "secret1");
        var body = Json(("email", "ann@example.com"));

        for (var i = 0; i < 2; i++)
        {
            using var allowed = await Send(server, path, body);
            Assert.Equal(200, (int)allowed.StatusCode);
        }

        using (var refused = await Send(server, path, body))
        {
            Assert.Equal(429, (int)refused.StatusCode);
            Assert.Equal(TimeSpan.FromMinutes(15), refused.Headers.RetryAfter?.Delta);
        }

        Assert.Equal(2, server.OutboxMails().Length);
        Assert.Equal(200, await SignInAsync(server, "identity/v1/signin", "ann@example.com", "secret1"));
        Assert.Equal(200, await SignInAsync(server, "v1/customer/login/", "ann@example.com", "secret1"));
        server.Time.Advance(TimeSpan.FromMinutes(15));
        using var again = await Send(server, path, body);
        Assert.Equal(200, (int)again.StatusCode);
    }

    [Fact]
    public async Task One_address_is_limited_across_accounts_and_even_the_right_password_waits()
    {
        await using var server = await StartAsync(o => o.PerAddressLimit = new() { PermitLimit = 4, Window = TimeSpan.FromMinutes(1) });
        await server.CreateAccountAsync("ann@example.com", "secret1");

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(401, await SignInAsync(server, "identity/v1/signin", $"user{i}@example.com", "guess12"));
        }

        using var refused = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann@example.com"), ("password", "secret1")));
        Assert.Equal(429, (int)refused.StatusCode);
        Assert.Equal(TimeSpan.FromMinutes(1), refused.Headers.RetryAfter?.Delta);

        server.Time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(200, await SignInAsync(server, "identity/v1/signin", "ann@example.com", "secret1"));
    }

    internal static async Task<double> TimeAsync(Func<Task<HttpResponseMessage>> send)
    {
        var started = Stopwatch.GetTimestamp();
        using var response = await send();
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Assert.True((int)response.StatusCode is 200 or 401, $"answered {(int)response.StatusCode}");
        return elapsed;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static async Task<int> SignInAsync(TestServer server, string path, string email, string password)
    {
        using var response = await Send(server, path, Json(("email", email), ("password", password)));
        return (int)response.StatusCode;
    }

    internal static Task<HttpResponseMessage> Send(TestServer server, string path, string body) =>
        path.StartsWith("v1/", StringComparison.Ordinal) ? server.WebApiAsync(path, body) : server.PostJsonAsync(path, body);
}

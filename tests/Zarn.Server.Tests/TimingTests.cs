using static Zarn.Server.Tests.RateLimitTests;
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

[CollectionDefinition(nameof(TimingTests), DisableParallelization = true)]
public sealed class TimingCollection;

/// Answers that must not tell, by their time, whether an account exists; run alone, after the parallel tests.
[Collection(nameof(TimingTests))]
public sealed class TimingTests
{
    [Theory]
    [MemberData(nameof(ResetPaths), MemberType = typeof(RateLimitTests))]
    public async Task A_reset_for_a_known_address_answers_in_the_time_of_an_unknown_one(string path)
    {
        var plenty = new Zarn.Server.Hosting.AttemptLimitOptions { PermitLimit = 100_000, Window = TimeSpan.FromMinutes(5) };
        await using var server = await StartAsync(o => (o.PerAddressLimit, o.PerAccountResetLimit) = (plenty, plenty));
        await server.CreateAccountAsync("ann@example.com", "secret1");
        var known = Json(("email", "ann@example.com"));
        var unknown = Json(("email", "nobody@example.com"));
        for (var i = 0; i < 20; i++)
        {
            // Warm both paths before timing them.
            (await Send(server, path, i % 2 == 0 ? known : unknown)).Dispose();
        }

        var (knownTimes, unknownTimes) = (new List<double>(), new List<double>());
        for (var i = 0; i < 60; i++)
        {
            knownTimes.Add(await TimeAsync(() => Send(server, path, known)));
            unknownTimes.Add(await TimeAsync(() => Send(server, path, unknown)));
        }

        // Before the mail work left the request's path a known address took some 3.5 times as long.
        var ratio = Median(knownTimes) / Median(unknownTimes);
        Assert.True(ratio is > 0.6 and < 1.67, $"{ratio:0.00}");
        Assert.Equal(70, server.OutboxMails().Length);
    }

    [Theory]
    [MemberData(nameof(SignInPaths), MemberType = typeof(RateLimitTests))]
    public async Task A_wrong_password_and_an_unknown_address_take_the_same_time(string path)
    {
        await using var server = await StartAsync(o => (o.PasswordIterations, o.PerAccountLimit) = (20_000, new() { PermitLimit = 100, Window = TimeSpan.FromMinutes(5) }));
        await server.CreateAccountAsync("ann@example.com", "secret1");
        var wrong = Json(("email", "ann@example.com"), ("password", "guess12"));
        var unknown = Json(("email", "nobody@example.com"), ("password", "guess12"));
        (await Send(server, path, unknown)).Dispose();

        var (wrongTimes, unknownTimes) = (new List<double>(), new List<double>());
        for (var i = 0; i < 10; i++)
        {
            wrongTimes.Add(await TimeAsync(() => Send(server, path, wrong)));
            unknownTimes.Add(await TimeAsync(() => Send(server, path, unknown)));
        }

        // The fastest of each: other tests share the machine, and load only ever adds time.
        var ratio = wrongTimes.Min() / unknownTimes.Min();
        // A path that skipped the hash would be some twenty times faster; the margin is for a shared machine.
        Assert.True(ratio is > 0.5 and < 2.0, $"{ratio:0.00}: wrong {string.Join(' ', wrongTimes.Select(t => t.ToString("0.0")))}; unknown {string.Join(' ', unknownTimes.Select(t => t.ToString("0.0")))}");
    }

}

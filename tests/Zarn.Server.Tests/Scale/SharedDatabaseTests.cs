/*
 * Writes through one server and reads through another, which shows that accounts, device records,
 * reset links and sign-in limits live in the database and not in one node's memory. xunit makes a
 * new instance for each test, so InitializeAsync gives each its own scratch database and outbox
 * folder. NodeAsync starts servers on that pair; the tests hold them with await using, so they
 * stop before DisposeAsync removes what they run on. ResetTokenAsync fetches the mailed token from
 * the folder.
 */
using Zarn.Tests.Shared;
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests.Scale;

/// Two server nodes on one PostgreSQL database over real HTTP: whatever one node acknowledged, the other serves.
public sealed class SharedDatabaseTests : IAsyncLifetime
{
    private ScratchDatabase? _database;
    private string _outbox = "";

    public async Task InitializeAsync()
    {
        Requires.Postgres();
        _database = await ScratchEngines.CreateDatabaseAsync();
        _outbox = Directory.CreateTempSubdirectory("zarn-shared-outbox-").FullName;
    }

    public async Task DisposeAsync()
    {
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }

        if (_outbox.Length > 0)
        {
            Directory.Delete(_outbox, recursive: true);
        }
    }

    /// <summary>
    /// Every node of a test gets the same database and outbox. The limit of 3 in 5 minutes is small
    /// enough to reach in a few calls, and a given clock lets two nodes measure that window by the
    /// same time.
    /// </summary>
    private Task<TestServer> NodeAsync(TimeProvider? clock = null) => StartAsync(options =>
    {
        options.PostgresConnectionString = _database!.ConnectionString;
        options.OutboxDirectory = _outbox;
        options.PerAccountLimit = new() { PermitLimit = 3, Window = TimeSpan.FromMinutes(5) };
        if (clock is not null)
        {
            options.TimeProvider = clock;
        }
    });

    [SkippableFact]
    public async Task Accounts_records_and_reset_links_made_on_one_node_hold_on_the_other()
    {
        await using var a = await NodeAsync();
        await using var b = await NodeAsync();
        using (var health = await b.Http.GetAsync("health"))
        {
            Assert.Equal(200, (int)health.StatusCode);
        }

        await a.CreateAccountAsync("Ann@Example.com", "secret1");
        // The address differs from the first only in letter case, so 409 shows that the other node
        // compares it without regard to case.
        using (var twice = await b.PostJsonAsync("identity/v1/accounts", Json(("email", "ann@example.com"), ("password", "other1"))))
        {
            Assert.Equal(409, (int)twice.StatusCode);
        }

        Assert.Equal(200, await SignInAsync(b, "secret1"));

        var ann = Device.New("dev-ann");
        Assert.Equal(200, (await a.SendAsync(a.DeviceRequest(HttpMethod.Put, "User/dev-ann", ann, ann.Record("Ann", 950)))).Status);
        Assert.Equal((200, ann.Record("Ann", 950)), await b.SendAsync(b.DeviceRequest(HttpMethod.Get, "User/dev-ann", ann)));
        // Same device id, another device's secret: the write of 0 coins must be refused by a node
        // that never received the first write, and the read below must still give 950.
        var thief = ann with { Secret = Device.New("x").Secret };
        Assert.NotEqual(200, (await b.SendAsync(b.DeviceRequest(HttpMethod.Put, "User/dev-ann", thief, ann.Record("Ann", 0)))).Status);
        Assert.Equal((200, ann.Record("Ann", 950)), await a.SendAsync(a.DeviceRequest(HttpMethod.Get, "User/dev-ann", ann)));

        using (var asked = await a.PostJsonAsync("identity/v1/password-reset", Json(("email", "ann@example.com"))))
        {
            Assert.Equal(200, (int)asked.StatusCode);
        }

        var token = await ResetTokenAsync();
        // The token is spent on b first, so the 400 from a shows that its single use is recorded
        // where both nodes look. The sign-ins then show that newpass1 has replaced the old
        // password.
        Assert.Equal(200, await SubmitAsync(b, token, "newpass1"));
        Assert.Equal(400, await SubmitAsync(a, token, "newpass2"));
        Assert.Equal(401, await SignInAsync(a, "secret1"));
        Assert.Equal(200, await SignInAsync(a, "newpass1"));
    }

    [SkippableFact]
    public async Task Wrong_passwords_count_against_one_limit_on_every_node()
    {
        await using var a = await NodeAsync();
        await using var b = await NodeAsync(a.Time);
        await a.CreateAccountAsync("ann@example.com", "secret1");
        // Five rounds are more than the 3 permits: if a good sign-in counted, the fourth would
        // already answer 429.
        for (var i = 0; i < 5; i++)
        {
            // The owner signing in spends nothing, on either node.
            Assert.Equal(200, await SignInAsync(i % 2 == 0 ? a : b, "secret1"));
        }

        Assert.Equal(401, await SignInAsync(a, "guess12"));
        Assert.Equal(401, await SignInAsync(b, "guess12"));
        Assert.Equal(401, await SignInAsync(a, "guess12"));

        // Three wrong guesses spread over two nodes lock the account on both, the right password too.
        Assert.Equal(429, await SignInAsync(b, "secret1"));
        Assert.Equal(429, await SignInAsync(a, "guess12"));
        a.Time.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(200, await SignInAsync(b, "secret1"));
    }

    [SkippableFact]
    public async Task A_restarted_node_finds_everything_the_database_kept()
    {
        var ann = Device.New("dev-ann");
        await using var node = await NodeAsync();
        await node.CreateAccountAsync("ann@example.com", "secret1");
        Assert.Equal(200, (await node.SendAsync(node.DeviceRequest(HttpMethod.Put, "User/dev-ann", ann, ann.Record("Ann", 300)))).Status);

        await node.RestartAsync();
        Assert.Equal(200, await SignInAsync(node, "secret1"));
        Assert.Equal((200, ann.Record("Ann", 300)), await node.SendAsync(node.DeviceRequest(HttpMethod.Get, "User/dev-ann", ann)));
        Assert.False(File.Exists(node.DatabasePath), "A node on PostgreSQL should leave no SQLite file behind.");
    }

    /// The token of the mail in the shared outbox, once it is there (the mail may leave after the answer).
    private async Task<string> ResetTokenAsync()
    {
        for (var tries = 0; tries < 200; tries++)
        {
            // The pattern matches exactly one file. With none, or with two or more, the loop goes
            // on, so a test may cause just one reset mail before calling this.
            if (Directory.GetFiles(_outbox, "*.eml") is [var mail])
            {
                var text = await File.ReadAllTextAsync(mail);
                var start = text.IndexOf("token=", StringComparison.Ordinal);
                // 6 is the length of "token=" and 43 the length taken for the token. A mail still
                // being written may be too short, and is then read again on the next try.
                if (start >= 0 && text.Length >= start + 6 + 43)
                {
                    return text.Substring(start + 6, 43);
                }
            }

            await Task.Delay(25);
        }

        throw new TimeoutException("No reset mail reached the outbox.");
    }

    private static async Task<int> SignInAsync(TestServer server, string password)
    {
        using var response = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann@example.com"), ("password", password)));
        return (int)response.StatusCode;
    }

    private static async Task<int> SubmitAsync(TestServer server, string token, string password)
    {
        // confirm repeats the password, so a mismatch between the two cannot be the reason for a
        // refusal.
        using var form = new FormUrlEncodedContent([new("token", token), new("password", password), new("confirm", password)]);
        using var response = await server.Http.PostAsync("identity/reset", form);
        return (int)response.StatusCode;
    }
}

/*
 * Exercises sign-up, sign-in and password reset over HTTP, with emphasis on which addresses count
 * as the same account and on how passwords are stored. Tests start their own server, send JSON and
 * read the status and the error code. Where a request must be refused, a dump of the store taken
 * beforehand is compared with one taken afterwards. StoredHash looks past the API into the SQLite
 * file, for the two tests about hash parameters.
 */
using Microsoft.Data.Sqlite;
using static Zarn.Server.Tests.TestServer;

namespace Zarn.Server.Tests;

public sealed class IdentityTests
{
    [Fact]
    public async Task Account_is_created_and_signs_in_with_its_email_in_any_case()
    {
        await using var server = await StartAsync();
        using var created = await server.PostJsonAsync("identity/v1/accounts", Json(("email", "Ann.Lee@Example.com"), ("password", "secret1")));
        var user = Parse(await created.Content.ReadAsStringAsync());
        Assert.Equal(200, (int)created.StatusCode);
        var userId = user.GetProperty("userId").GetString()!;
        // The user id is 32 lowercase hex digits, which gives 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", userId);
        Assert.Equal("Ann.Lee@Example.com", user.GetProperty("email").GetString());

        using var signedIn = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann.lee@EXAMPLE.com"), ("password", "secret1")));
        var again = Parse(await signedIn.Content.ReadAsStringAsync());
        Assert.Equal(200, (int)signedIn.StatusCode);
        Assert.Equal(userId, again.GetProperty("userId").GetString());
        // Matching ignores case, but the reply keeps the spelling used at sign-up, not the one
        // typed now.
        Assert.Equal("Ann.Lee@Example.com", again.GetProperty("email").GetString());

        using var dependencies = await server.Http.GetAsync("identity/v1/dependencies");
        Assert.Equal("available", Parse(await dependencies.Content.ReadAsStringAsync()).GetProperty("status").GetString());
    }

    [Theory]
    [InlineData("ann@example.com", "12345", 400, "weak-password")]
    [InlineData("ANN@example.com", "another1", 409, "email-in-use")]
    [InlineData("not-an-address", "secret1", 400, "invalid-email")]
    [InlineData("", "secret1", 400, "invalid-email")]
    [InlineData("ann@exa\r\nBcc: x@y.z", "secret1", 400, "invalid-email")]
    public async Task Refused_sign_ups_change_nothing(string email, string password, int status, string code)
    {
        await using var server = await StartAsync();
        // This account makes the second row a conflict despite its capitals. The first row uses
        // the same taken address with a five-character password and still expects weak-password,
        // so that answer takes precedence over email-in-use.
        await server.CreateAccountAsync("ann@example.com", "secret1");
        var before = server.DumpStore();

        using var response = await server.PostJsonAsync("identity/v1/accounts", Json(("email", email), ("password", password)));

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(code, Parse(await response.Content.ReadAsStringAsync()).GetProperty("error").GetString());
        // The codes alone would not show a half-written account; equal dumps do.
        Assert.Equal(before, server.DumpStore());
    }

    [Theory]
    [InlineData("jos\u00e9@example.com", "jose\u0301@EXAMPLE.com")]
    [InlineData("jose\u0301@example.com", "JOS\u00c9@example.com")]
    [InlineData("\u00c5sa@example.com", "A\u030asa@example.com")]
    [InlineData("\u212bsa@example.com", "\u00e5sa@example.com")]
    public async Task An_address_typed_two_ways_is_one_account(string created, string typed)
    {
        await using var server = await StartAsync();
        // Looks for combining marks, U+0300 to U+036F. The first row has the composed é on one
        // side and e followed by U+0301 on the other, so it counts as accented. The last row pairs
        // the Angstrom sign with å and has no combining mark, so it runs in full even when the
        // normalizer is unavailable.
        static bool Accented(string text) => text.Any(c => c is >= '\u0300' and <= '\u036f');
        if (!Zarn.Server.Identity.UnicodeNormalizer.Available && (Accented(created) || Accented(typed)))
        {
            // Without the system's ICU nothing can compose an address, so no decomposed one is let in at all.
            var decomposed = Accented(created) ? created : typed;
            using var refused = await server.PostJsonAsync("identity/v1/accounts", Json(("email", decomposed), ("password", "secret1")));
            // The test ends here in that case, since the two spellings could not be matched.
            Assert.Equal(400, (int)refused.StatusCode);
            return;
        }

        await server.CreateAccountAsync(created, "secret1");

        // Three routes look up the same typed spelling: sign-in must find the account, a second
        // sign-up must collide with it (409), and a reset must reach it.
        using var signedIn = await server.PostJsonAsync("identity/v1/signin", Json(("email", typed), ("password", "secret1")));
        using var again = await server.PostJsonAsync("identity/v1/accounts", Json(("email", typed), ("password", "secret2")));
        using var reset = await server.PostJsonAsync("identity/v1/password-reset", Json(("email", typed)));

        var body = await signedIn.Content.ReadAsStringAsync();
        Assert.True(200 == (int)signedIn.StatusCode, body + " " + server.DumpStore());
        // The address comes back as it was created, not in its normalized form.
        Assert.Equal(created, Parse(body).GetProperty("email").GetString());
        Assert.Equal(409, (int)again.StatusCode);
        Assert.Equal(200, (int)reset.StatusCode);
        // The single mail shows that the reset found the account behind the typed spelling.
        Assert.Single(server.OutboxMails());
    }

    [Theory]
    [InlineData("ann\u200b@example.com")]
    [InlineData("\u202emoc.elpmaxe@nna")]
    [InlineData("ann@exa\u200dmple.com")]
    [InlineData("ann\u2066@example.com")]
    [InlineData("\ufeffann@example.com")]
    [InlineData("an\u00adn@example.com")]
    [InlineData("ann\u3164@example.com")]
    [InlineData("ann\ufe0f@example.com")]
    [InlineData("ann\u200e@example.com")]
    public async Task Addresses_with_invisible_or_direction_characters_are_refused(string email)
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        var before = server.DumpStore();

        using var created = await server.PostJsonAsync("identity/v1/accounts", Json(("email", email), ("password", "secret1")));
        using var signedIn = await server.PostJsonAsync("identity/v1/signin", Json(("email", email), ("password", "secret1")));
        using var reset = await server.PostJsonAsync("identity/v1/password-reset", Json(("email", email)));

        Assert.Equal(400, (int)created.StatusCode);
        Assert.Equal("invalid-email", Parse(await created.Content.ReadAsStringAsync()).GetProperty("error").GetString());
        // Sign-in answers 401, as for wrong credentials, while sign-up and reset name the bad
        // input with 400.
        Assert.Equal(401, (int)signedIn.StatusCode);
        Assert.Equal(400, (int)reset.StatusCode);
        Assert.Equal(before, server.DumpStore());
        Assert.Empty(server.OutboxMails());
    }

    [Fact]
    public async Task Unknown_email_and_wrong_password_get_the_same_answer()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");

        using var wrong = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann@example.com"), ("password", "secret2")));
        using var unknown = await server.PostJsonAsync("identity/v1/signin", Json(("email", "bob@example.com"), ("password", "secret1")));

        Assert.Equal(401, (int)wrong.StatusCode);
        Assert.Equal(wrong.StatusCode, unknown.StatusCode);
        // Whole bodies are compared, not just codes, so that no wording tells a caller whether an
        // address has an account.
        Assert.Equal(await wrong.Content.ReadAsStringAsync(), await unknown.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Default_hash_parameters_are_stored_with_the_hash()
    {
        // Sets the count back to what a fresh ServerOptions holds, so the test sees the real
        // default and not a value chosen for fast tests.
        await using var server = await StartAsync(o => o.PasswordIterations = new Zarn.Server.Hosting.ServerOptions().PasswordIterations);
        await server.CreateAccountAsync("ann@example.com", "secret1");

        var parts = StoredHash(server).Split('$');

        // The stored text is four fields joined by dollar signs: algorithm, iteration count, and
        // two base64 values of 16 and 32 bytes. Keeping the count beside the hash lets old hashes
        // be checked after the setting changes.
        Assert.Equal(["pbkdf2-sha256", "600000"], parts[..2]);
        Assert.Equal(16, Convert.FromBase64String(parts[2]).Length);
        Assert.Equal(32, Convert.FromBase64String(parts[3]).Length);
        Assert.DoesNotContain("secret1", server.DumpStore());
    }

    [Fact]
    public async Task A_weaker_stored_hash_is_raised_at_the_next_sign_in()
    {
        await using var server = await StartAsync();
        await server.CreateAccountAsync("ann@example.com", "secret1");
        // The account survives the restart, so its hash still carries the lower count while the
        // server now asks for twice FastIterations, 2000.
        await server.RestartAsync(o => o.PasswordIterations = 2 * FastIterations);

        using var signedIn = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann@example.com"), ("password", "secret1")));

        Assert.Equal(200, (int)signedIn.StatusCode);
        Assert.Equal("2000", StoredHash(server).Split('$')[1]);
        // Signing in once more proves that the rewritten hash still belongs to the same password.
        using var again = await server.PostJsonAsync("identity/v1/signin", Json(("email", "ann@example.com"), ("password", "secret1")));
        Assert.Equal(200, (int)again.StatusCode);
    }

    private static string StoredHash(TestServer server)
    {
        // Read-only, because the server still has the database open; without pooling the file is
        // released as soon as the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={server.DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT password_hash FROM accounts;";
        // Takes the first row without filtering, so a test using this should have exactly one
        // account.
        return (string)command.ExecuteScalar()!;
    }
}

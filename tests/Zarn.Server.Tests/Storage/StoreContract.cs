/*
 * Runs one set of storage tests against whatever engine a derived class supplies. For each test
 * the database is made first, one store is opened on it as Store, and tests about races or
 * reopening ask NodeAsync for further stores on the same database. Opened stores are collected in
 * a shared list so that teardown can close them before the database is dropped. Tests pass their
 * own instants and digests to the store, then check results through its interface, or beside it
 * through the derived class where the interface offers no view.
 */
using System.Security.Cryptography;
using System.Text;
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Storage;

/// The rules every store keeps, whatever engine is under it. Each engine's class opens "nodes": independent store
/// instances on one database, as separate server processes would have, so that races between nodes are tried too.
public abstract partial class StoreContract : IAsyncLifetime
{
    /// <summary>
    /// The tests hand this fixed instant to the store as the current time or as a base for later
    /// ones, so expiry and ordering depend on arguments and not on the machine's clock.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Stores still open and owed a dispose. NodeAsync adds, CloseAsync removes, and DisposeAsync
    /// closes what remains.
    /// </summary>
    private readonly List<IOwnedStore> _nodes = [];

    /// <summary>
    /// Null until InitializeAsync has run, so a derived class must not use it from its constructor
    /// or from CreateDatabaseAsync.
    /// </summary>
    protected IZarnStore Store { get; private set; } = null!;

    /// Makes the empty database this class's tests run on.
    protected abstract Task CreateDatabaseAsync();

    /// Opens one more store on that database.
    private protected abstract Task<IOwnedStore> OpenNodeAsync();

    /// Drops the database.
    protected abstract Task DeleteDatabaseAsync();

    /// The digests of the login tokens an account holds, read beside the store.
    protected abstract Task<IReadOnlyList<byte[]>> LoginTokensOfAsync(string userId);

    /// Marks the database as written by a server whose schema is newer than this one's.
    protected abstract Task PretendNewerSchemaAsync();

    /// <summary>
    /// xUnit awaits this before each test, on a new instance of the class, so no test sees
    /// another's rows. The database has to exist before the first node opens on it.
    /// </summary>
    public async Task InitializeAsync()
    {
        await CreateDatabaseAsync();
        Store = await NodeAsync();
    }

    /// <summary>
    /// The nodes go first, because a database or its file may refuse to be dropped while stores
    /// still hold connections to it.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var node in _nodes)
        {
            await node.DisposeAsync();
        }

        await DeleteDatabaseAsync();
    }

    /// <summary>
    /// Opens a node and registers it for teardown. The node joins the list only after opening has
    /// succeeded, so a refused open leaves nothing behind to dispose. Tests that want a node
    /// cleaned up should call this and not OpenNodeAsync.
    /// </summary>
    private protected async Task<IOwnedStore> NodeAsync()
    {
        var node = await OpenNodeAsync();
        _nodes.Add(node);
        return node;
    }

    /// <summary>
    /// Closes a node in the middle of a test. Taking it off the list first keeps DisposeAsync from
    /// disposing it a second time.
    /// </summary>
    private protected async Task CloseAsync(IOwnedStore node)
    {
        _nodes.Remove(node);
        await node.DisposeAsync();
    }

    private static AccountRecord Account(string email, string userId = "") => new(
        userId.Length > 0 ? userId : "u-" + email.ToLowerInvariant(),
        email,
        email.ToLowerInvariant(),
        "",
        "hash-of-" + email,
        "",
        T0);

    /// <summary>
    /// Gives a repeatable 32-byte value for a readable label, so a test can name a token or secret
    /// again later without keeping its bytes.
    /// </summary>
    private static byte[] Digest(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single outer braces stay
    /// literal JSON. The device id is inserted unescaped and must hold no quotes or backslashes.
    /// </summary>
    private static string RecordJson(string deviceId, int coins) =>
        $$"""{"mobileID":"{{deviceId}}","UserName":"Player","TOTAL_Coins":{{coins}}}""";

    [SkippableFact]
    public async Task Accounts_are_unique_by_normalised_email_and_keep_every_field()
    {
        var first = Account("Ana@Example.com");
        Assert.True(await Store.TryCreateAccountAsync(first, default));
        // The copy changes the id and the spelling of the address but keeps NormalizedEmail, so
        // the refusal can only come from the normalised address. The lookup below then shows that
        // the refused attempt altered nothing in the first account.
        Assert.False(await Store.TryCreateAccountAsync(first with { UserId = "u-other", Email = "ANA@example.com", PasswordHash = "other" }, default));

        Assert.Equal(first, await Store.FindAccountByEmailAsync("ana@example.com", default));
        // The lookup expects an address that is already normalised. The store does not lower-case
        // its argument, so the original spelling finds nothing even though that account exists.
        Assert.Null(await Store.FindAccountByEmailAsync("Ana@Example.com", default));
        Assert.Null(await Store.FindAccountByEmailAsync("nobody@example.com", default));

        await Store.UpdatePasswordHashAsync(first.UserId, "raised-hash", default);
        Assert.Equal("raised-hash", (await Store.FindAccountByEmailAsync("ana@example.com", default))!.PasswordHash);
    }

    [SkippableFact]
    public async Task Racing_sign_ups_for_one_address_on_two_nodes_make_one_account()
    {
        var other = await NodeAsync();
        // The query is lazy: the sixteen calls start when Task.WhenAll enumerates it, eight
        // through each node, without waiting for one another. Every attempt has its own user id,
        // which leaves the address as the only conflict.
        var attempts = Enumerable.Range(0, 16).Select(i =>
            (i % 2 == 0 ? Store : other).TryCreateAccountAsync(Account("race@example.com", $"u-race-{i}"), default));
        var created = await Task.WhenAll(attempts);
        Assert.Single(created, c => c);
    }

    [SkippableFact]
    public async Task A_reset_token_lives_until_its_expiry_voids_the_one_before_and_is_used_once()
    {
        var account = Account("reset@example.com");
        Assert.True(await Store.TryCreateAccountAsync(account, default));
        var expires = T0.AddMinutes(30);
        await Store.SaveResetTokenAsync(account.UserId, Digest("first"), expires, default);
        Assert.True(await Store.IsResetTokenValidAsync(Digest("first"), T0, default));
        // The expiry instant itself is already too late: a token is valid strictly before it.
        Assert.False(await Store.IsResetTokenValidAsync(Digest("first"), expires, default));
        Assert.False(await Store.IsResetTokenValidAsync(Digest("unknown"), T0, default));

        await Store.SaveResetTokenAsync(account.UserId, Digest("second"), expires, default);
        Assert.False(await Store.IsResetTokenValidAsync(Digest("first"), T0, default));
        // Both refusals, one for a replaced token and one for an expired one, must leave the
        // password as it was, which the lookup after them checks.
        Assert.False(await Store.TryResetPasswordAsync(Digest("first"), T0, "via-first", default));
        Assert.False(await Store.TryResetPasswordAsync(Digest("second"), expires, "too-late", default));
        Assert.Equal(account.PasswordHash, (await Store.FindAccountByEmailAsync(account.NormalizedEmail, default))!.PasswordHash);

        // The late attempt above did not use the token up, so it still works at T0. This success
        // consumes it, and the same call repeated at the same instant then fails.
        Assert.True(await Store.TryResetPasswordAsync(Digest("second"), T0, "new-hash", default));
        Assert.False(await Store.TryResetPasswordAsync(Digest("second"), T0, "again", default));
        Assert.False(await Store.IsResetTokenValidAsync(Digest("second"), T0, default));
        Assert.Equal("new-hash", (await Store.FindAccountByEmailAsync(account.NormalizedEmail, default))!.PasswordHash);
    }

    [SkippableFact]
    public async Task One_reset_token_presented_on_two_nodes_at_once_sets_one_password()
    {
        var account = Account("twice@example.com");
        Assert.True(await Store.TryCreateAccountAsync(account, default));
        await Store.SaveResetTokenAsync(account.UserId, Digest("shared"), T0.AddMinutes(30), default);
        var other = await NodeAsync();
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            (i % 2 == 0 ? Store : other).TryResetPasswordAsync(Digest("shared"), T0, $"hash-{i}", default)));

        // Assert.Single returns the one index whose call reported success, and fails if there were
        // none or several.
        var winner = Assert.Single(Enumerable.Range(0, 8), i => results[i]);
        // Comparing with the winner's own hash also catches a loser that reported false but still
        // wrote its password.
        Assert.Equal($"hash-{winner}", (await Store.FindAccountByEmailAsync(account.NormalizedEmail, default))!.PasswordHash);
    }

    [SkippableFact]
    public async Task Two_nodes_issuing_reset_tokens_for_one_account_leave_exactly_one_valid()
    {
        var account = Account("issue@example.com");
        Assert.True(await Store.TryCreateAccountAsync(account, default));
        var other = await NodeAsync();
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            (i % 2 == 0 ? Store : other).SaveResetTokenAsync(account.UserId, Digest($"token-{i}"), T0.AddMinutes(30), default)));

        // Any of the eight may be the survivor, since the order in which the racing saves land is
        // not fixed. Only the number of valid tokens is checked.
        var valid = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            if (await Store.IsResetTokenValidAsync(Digest($"token-{i}"), T0, default))
            {
                valid.Add(i);
            }
        }

        Assert.Single(valid);
    }

    [SkippableFact]
    public async Task Only_the_newest_login_tokens_of_an_account_are_kept()
    {
        var account = Account("tokens@example.com");
        var neighbour = Account("neighbour@example.com");
        Assert.True(await Store.TryCreateAccountAsync(account, default));
        Assert.True(await Store.TryCreateAccountAsync(neighbour, default));
        await Store.SaveLoginTokenAsync(neighbour.UserId, Digest("n-0"), T0, default);
        // Integer division gives the offsets 0, 0, 1, 1, 2, 2, 3, 3 seconds. Five tokens are kept,
        // so the cut falls between t-2 and t-3, which share the instant T0 plus one second. Time
        // alone cannot decide that pair, so the test also proves that save order breaks ties.
        for (var i = 0; i < 8; i++)
        {
            // Two tokens share each instant: the later save still counts as the newer one.
            await Store.SaveLoginTokenAsync(account.UserId, Digest($"t-{i}"), T0.AddSeconds(i / 2), default);
        }

        // The rows are read in no promised order, so both sides are turned into hex text and
        // sorted before they are compared. The expected set is t-3 to t-7.
        var kept = (await LoginTokensOfAsync(account.UserId)).Select(Convert.ToHexString).Order().ToArray();
        var newest = Enumerable.Range(3, 5).Select(i => Convert.ToHexString(Digest($"t-{i}"))).Order().ToArray();
        Assert.Equal(newest, kept);
        // Trimming one account must not reach another: the neighbour's token is as old as the
        // oldest ones dropped above and has to survive.
        Assert.Single(await LoginTokensOfAsync(neighbour.UserId));
    }

    [SkippableFact]
    public async Task A_record_is_bound_to_its_first_secret_and_refuses_any_other()
    {
        Assert.Null(await Store.ReadRecordAsync("dev-1", default));
        Assert.Equal(RecordWriteOutcome.Written, await Store.WriteRecordAsync("dev-1", Digest("mine"), RecordJson("dev-1", 200), T0, default));
        Assert.Equal(RecordWriteOutcome.Written, await Store.WriteRecordAsync("dev-1", Digest("mine"), RecordJson("dev-1", 350), T0.AddSeconds(5), default));
        // The refused write carries both a different coin count and a later time, so the
        // assertions below would notice if any part of it had been stored.
        Assert.Equal(RecordWriteOutcome.SecretMismatch, await Store.WriteRecordAsync("dev-1", Digest("thief"), RecordJson("dev-1", 999_999), T0.AddSeconds(9), default));

        var record = await Store.ReadRecordAsync("dev-1", default);
        Assert.NotNull(record);
        Assert.Equal(RecordJson("dev-1", 350), record.Json);
        Assert.Equal(Digest("mine"), record.SecretHash);
        Assert.Equal(T0.AddSeconds(5), record.UpdatedAt);
        Assert.Null(await Store.ReadRecordAsync("dev-2", default));
    }

    [SkippableFact]
    public async Task Devices_racing_to_bind_one_id_on_two_nodes_leave_one_owner()
    {
        var other = await NodeAsync();
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            (i % 2 == 0 ? Store : other).WriteRecordAsync("contested", Digest($"secret-{i}"), RecordJson("contested", i), T0, default)));

        // The first write to arrive binds the id to its secret, and the other eleven carry
        // different secrets and must be refused. The index of the sole success tells which secret
        // and which JSON should be stored.
        var owner = Assert.Single(Enumerable.Range(0, 12), i => outcomes[i] == RecordWriteOutcome.Written);
        var record = await other.ReadRecordAsync("contested", default);
        Assert.Equal(Digest($"secret-{owner}"), record!.SecretHash);
        Assert.Equal(RecordJson("contested", owner), record.Json);
    }

    [SkippableFact]
    public async Task Writes_of_one_device_through_two_nodes_all_land_and_the_last_one_stays()
    {
        var other = await NodeAsync();
        var secret = Digest("device-secret");
        // Each round uses fresh coin counts, 0 and 1, then 2 and 3, up to 8 and 9. A value left
        // over from an earlier round therefore fails the check instead of passing as current.
        for (var round = 0; round < 5; round++)
        {
            // Both nodes write at once; what each reads afterwards is one of the two, never a mixture or nothing.
            var coins = new[] { round * 2, (round * 2) + 1 };
            var outcomes = await Task.WhenAll(
                Store.WriteRecordAsync("shared-dev", secret, RecordJson("shared-dev", coins[0]), T0.AddSeconds(round), default),
                other.WriteRecordAsync("shared-dev", secret, RecordJson("shared-dev", coins[1]), T0.AddSeconds(round), default));
            Assert.All(outcomes, o => Assert.Equal(RecordWriteOutcome.Written, o));
            var seen = (await Store.ReadRecordAsync("shared-dev", default))!.Json;
            Assert.Contains(seen, coins.Select(c => RecordJson("shared-dev", c)));
            // Either write may win the round, but both nodes must then report the same winner; a
            // node answering from a stale copy of its own would fail here.
            Assert.Equal(seen, (await other.ReadRecordAsync("shared-dev", default))!.Json);
        }
    }

    [SkippableFact]
    public async Task What_was_written_is_there_after_the_store_is_opened_again()
    {
        var account = Account("durable@example.com");
        Assert.True(await Store.TryCreateAccountAsync(account, default));
        Assert.Equal(RecordWriteOutcome.Written, await Store.WriteRecordAsync("dev-d", Digest("s"), RecordJson("dev-d", 42), T0, default));
        // Store still refers to the closed instance after this, so the rest of the test goes
        // through the reopened node only.
        await CloseAsync((IOwnedStore)Store);

        var reopened = await NodeAsync();
        Assert.True(await reopened.IsHealthyAsync(default));
        Assert.Equal(account, await reopened.FindAccountByEmailAsync(account.NormalizedEmail, default));
        Assert.Equal(RecordJson("dev-d", 42), (await reopened.ReadRecordAsync("dev-d", default))!.Json);
        // The binding to the first secret has to outlive the process too, or a restart would let
        // another device claim the id.
        Assert.Equal(RecordWriteOutcome.SecretMismatch, await reopened.WriteRecordAsync("dev-d", Digest("not-s"), RecordJson("dev-d", 1), T0, default));
    }

    [SkippableFact]
    public async Task A_database_from_a_newer_server_is_refused_at_start()
    {
        await PretendNewerSchemaAsync();
        // Store was opened before the mark was set, so only a new open can meet it. OpenNodeAsync
        // is called directly because no node is expected to come back for the teardown list.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(OpenNodeAsync);
        Assert.Contains("newer server", refused.Message, StringComparison.Ordinal);
    }
}

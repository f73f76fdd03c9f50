/*
 * Opens a SQLite store in a throwaway directory and checks how queued writes are batched, answered
 * and refused. The batching tests share one pattern: take HoldWriterAsync, start writes without
 * awaiting them, poll GroupCommitSeen until the commit loop has picked up work, then leave the
 * using block so the commit can run, and only then await the answers. Awaiting a queued write
 * while the writer is held would hang, because its commit needs that writer. One test instead runs
 * account and record writes side by side with no writer held. Durability is checked by disposing
 * the store and opening the same file again.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Storage;

/// Record writes that arrive together share one commit of the SQLite file, and each is answered only after it.
public sealed class GroupCommitTests : IAsyncLifetime
{
    /// <summary>
    /// A fixed clock value: rooms get it as their deadline and the claim passes it as the current
    /// time, so they are due at exactly that moment.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so this initialiser gives each test
    /// its own directory and database.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("zarn-group-commit-").FullName;
    /// <summary>
    /// Set by InitializeAsync before the test body runs. Tests that reopen the file assign a new
    /// store here, so that DisposeAsync closes the current one.
    /// </summary>
    private SqliteZarnStore _store = null!;

    private string DatabasePath => Path.Combine(_directory, "zarn.db");

    public Task InitializeAsync()
    {
        _store = SqliteZarnStore.Open(DatabasePath);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The order matters: the store closes first, then the pools are cleared because pooled
        // SQLite connections keep the file open, and an open file can stop the directory from
        // being deleted.
        await _store.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public async Task Writes_queued_behind_a_busy_writer_share_one_commit_and_survive_a_reopen()
    {
        // Each device has its own secret and a coin count equal to its index, so a lost or swapped
        // row shows up as different JSON after the reopen.
        var devices = Enumerable.Range(0, 64).Select(i => ($"dev-{i}", Secret())).ToArray();
        Task<RecordWriteOutcome>[] writes;
        using (await _store.HoldWriterAsync())
        {
            // ToArray starts all the writes now and once. Left lazy, the query would send them
            // again at each enumeration, first in the assertion and then in WhenAll.
            writes = devices.Select((d, i) => _store.WriteRecordAsync(d.Item1, d.Item2, Record(d.Item1, i), Now, CancellationToken.None)).ToArray();
            // Without this wait the check below could pass merely because the loop had not started
            // yet.
            await WaitUntil(() => _store.GroupCommitSeen >= 1);
            // Nothing is answered while the commit cannot happen.
            Assert.DoesNotContain(writes, w => w.IsCompleted);
        }

        Assert.All(await Task.WhenAll(writes), outcome => Assert.Equal(RecordWriteOutcome.Written, outcome));
        var (batches, written) = _store.GroupCommits;
        Assert.Equal(64, written);
        // Two batches are allowed because the loop may pick up early writes before the rest are
        // queued, for example 1 and then 63.
        Assert.True(batches <= 2, $"{batches} batches for 64 writes queued together");

        // A fresh store over the same file shows that the rows were committed to disk and not just
        // held by the first store.
        await _store.DisposeAsync();
        _store = SqliteZarnStore.Open(DatabasePath);
        for (var i = 0; i < devices.Length; i++)
        {
            Assert.Equal(Record(devices[i].Item1, i), (await _store.ReadRecordAsync(devices[i].Item1, CancellationToken.None))!.Json);
        }
    }

    [Fact]
    public async Task One_failing_write_fails_alone_and_a_wrong_secret_is_refused_inside_the_batch()
    {
        var owner = Secret();
        // The first write binds dev-taken to the owner's secret, which is what the stranger's
        // write later fails against.
        await _store.WriteRecordAsync("dev-taken", owner, Record("dev-taken", 1), Now, CancellationToken.None);
        // Pooling is off so that this side connection really closes its file handle before the
        // batch starts.
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var trigger = connection.CreateCommand();
            // RAISE(ABORT) undoes the failing statement but leaves the surrounding transaction
            // open, so the engine itself rejects one row while the others in the batch can still
            // commit.
            trigger.CommandText = "CREATE TRIGGER refuse_bad BEFORE INSERT ON records WHEN NEW.device_id = 'dev-bad' BEGIN SELECT RAISE(ABORT, 'refused by the test'); END;";
            trigger.ExecuteNonQuery();
        }

        Task<RecordWriteOutcome> bad, stranger;
        Task<RecordWriteOutcome>[] good;
        using (await _store.HoldWriterAsync())
        {
            good = Enumerable.Range(0, 10).Select(i => _store.WriteRecordAsync($"dev-{i}", Secret(), Record($"dev-{i}", i), Now, CancellationToken.None)).ToArray();
            bad = _store.WriteRecordAsync("dev-bad", Secret(), Record("dev-bad", 5), Now, CancellationToken.None);
            stranger = _store.WriteRecordAsync("dev-taken", Secret(), Record("dev-taken", 0), Now, CancellationToken.None);
            await WaitUntil(() => _store.GroupCommitSeen >= 2);
        }

        // The engine's error reaches only the caller whose row caused it, while the wrong secret
        // below comes back as an ordinary outcome and not as an exception.
        var error = await Assert.ThrowsAsync<SqliteException>(() => bad);
        Assert.Contains("refused by the test", error.Message);
        Assert.Equal(RecordWriteOutcome.SecretMismatch, await stranger);
        Assert.All(await Task.WhenAll(good), outcome => Assert.Equal(RecordWriteOutcome.Written, outcome));
        Assert.Null(await _store.ReadRecordAsync("dev-bad", CancellationToken.None));
        // The coin count is still the owner's 1 and not the stranger's 0, so the refused write
        // left the row alone.
        Assert.Equal(Record("dev-taken", 1), (await _store.ReadRecordAsync("dev-taken", CancellationToken.None))!.Json);
        Assert.Equal(Record("dev-9", 9), (await _store.ReadRecordAsync("dev-9", CancellationToken.None))!.Json);
    }

    [Fact]
    public async Task A_write_cancelled_while_it_waits_is_never_written()
    {
        using var cancel = new CancellationTokenSource();
        Task<RecordWriteOutcome> first, cancelled;
        using (await _store.HoldWriterAsync())
        {
            first = _store.WriteRecordAsync("dev-first", Secret(), Record("dev-first", 1), Now, CancellationToken.None);
            // The loop has taken the first write and waits for the writer; the second waits in the queue.
            await WaitUntil(() => _store.GroupCommitSeen >= 1);
            cancelled = _store.WriteRecordAsync("dev-cancelled", Secret(), Record("dev-cancelled", 2), Now, cancel.Token);
            // Cancelled while the writer is still held, so the task has to end without any commit
            // taking place.
            cancel.Cancel();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        }

        Assert.Equal(RecordWriteOutcome.Written, await first);
        // Lets the loop move past the cancelled entry, so that the missing row below means it was
        // skipped and not that it is still waiting.
        await WaitUntil(() => _store.GroupCommitSeen >= 2);
        // A later write shows that the loop keeps serving after it has met a cancelled entry.
        var after = _store.WriteRecordAsync("dev-after", Secret(), Record("dev-after", 3), Now, CancellationToken.None);
        Assert.Equal(RecordWriteOutcome.Written, await after);
        Assert.Null(await _store.ReadRecordAsync("dev-cancelled", CancellationToken.None));
        // Here the token is cancelled before the call, and the write must be refused just the
        // same.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() =>
            _store.WriteRecordAsync("dev-late", Secret(), Record("dev-late", 4), Now, cancel.Token));
    }

    [Fact]
    public async Task Account_writes_beside_a_stream_of_record_writes_stay_correct()
    {
        // This query and the accounts query are lazy; nothing runs until WhenAll enumerates them,
        // once, which starts the 16 writers and 20 account tasks together.
        var writers = Enumerable.Range(0, 16).Select(async device =>
        {
            var secret = Secret();
            // A device awaits each write before sending the next, so its last stored value must be
            // 20 coins although the devices interleave.
            for (var coins = 1; coins <= 20; coins++)
            {
                Assert.Equal(RecordWriteOutcome.Written, await _store.WriteRecordAsync($"dev-{device}", secret, Record($"dev-{device}", coins), Now, CancellationToken.None));
            }
        });
        var accounts = Enumerable.Range(0, 20).Select(async i =>
        {
            var account = new AccountRecord($"user-{i}", $"p{i}@example.com", $"p{i}@example.com", "", "hash", "", Now);
            Assert.True(await _store.TryCreateAccountAsync(account, CancellationToken.None));
            // Hashing the single byte i gives each account a different token digest; i stays below
            // 20, so the cast loses nothing.
            await _store.SaveLoginTokenAsync(account.UserId, SHA256.HashData([(byte)i]), Now, CancellationToken.None);
        });

        await Task.WhenAll(writers.Concat(accounts));

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal($"user-{i}", (await _store.FindAccountByEmailAsync($"p{i}@example.com", CancellationToken.None))!.UserId);
        }

        for (var device = 0; device < 16; device++)
        {
            Assert.Equal(Record($"dev-{device}", 20), (await _store.ReadRecordAsync($"dev-{device}", CancellationToken.None))!.Json);
        }
    }

    [Fact]
    public async Task Room_changes_share_the_batch_with_records_and_a_stale_version_is_refused_alone()
    {
        // The rooms are stored before the writer is held and are due at Now, so an empty claim
        // later can only come from the replacements clearing their deadlines.
        for (var r = 0; r < 8; r++)
        {
            Assert.True(await _store.TryInsertRoomAsync(Room($"room-{r}", [$"seat-{r}"], version: 1, deadline: Now), CancellationToken.None));
        }

        Task<bool>[] moves;
        Task<bool> stale, onto;
        Task<IReadOnlyList<string>> claim;
        Task<RecordWriteOutcome> record;
        using (await _store.HoldWriterAsync())
        {
            // Each move goes from version 1 to 2, drops the deadline and records one win, all in a
            // single replacement.
            moves = Enumerable.Range(0, 8).Select(r =>
                _store.TryReplaceRoomAsync(Room($"room-{r}", [$"seat-{r}"], version: 2, deadline: null), 1,
                    [new SettlementRecord($"room-{r}", $"seat-{r}", "win", 200)], CancellationToken.None)).ToArray();
            // Behind the first change of room-0 in the same batch: its version has moved by then.
            stale = _store.TryReplaceRoomAsync(Room("room-0", ["seat-0"], version: 2), 1, [new SettlementRecord("room-0", "seat-0", "fee", -100)], CancellationToken.None);
            // A device already seated in another live room cannot be seated here too.
            onto = _store.TryReplaceRoomAsync(Room("room-1", ["seat-1", "seat-2"], version: 3), 2, [], CancellationToken.None);
            // Queued after the moves, so it must see their uncommitted changes within the batch.
            claim = _store.ClaimDueRoomsAsync(Now, "node", Now.AddSeconds(10), 64, CancellationToken.None);
            record = _store.WriteRecordAsync("dev-r", Secret(), Record("dev-r", 7), Now, CancellationToken.None);
            await WaitUntil(() => _store.GroupCommitSeen >= 1);
            Assert.DoesNotContain(moves, w => w.IsCompleted);
        }

        Assert.All(await Task.WhenAll(moves), Assert.True);
        Assert.False(await stale);
        Assert.False(await onto);
        // The rooms' deadlines were cleared earlier in the same batch, so none is due any more.
        Assert.Empty(await claim);
        Assert.Equal(RecordWriteOutcome.Written, await record);
        Assert.True(_store.GroupCommits.Batches <= 2, $"{_store.GroupCommits.Batches} batches");

        await _store.DisposeAsync();
        _store = SqliteZarnStore.Open(DatabasePath);
        for (var r = 0; r < 8; r++)
        {
            var room = await _store.ReadRoomAsync($"room-{r}", CancellationToken.None);
            // Version 2 everywhere shows that neither the stale change nor the attempt to write
            // version 3 to room-1 took effect; the settlement check below would also reveal the
            // stale fee.
            Assert.Equal(2, room!.Version);
            Assert.Equal([$"seat-{r}"], room.Members);
            Assert.Equal([new SettlementRecord($"room-{r}", $"seat-{r}", "win", 200)], await _store.SettlementsOfMatchAsync($"room-{r}", CancellationToken.None));
        }

        Assert.Equal("room-1", await _store.FindRoomOfDeviceAsync("seat-1", CancellationToken.None));
        // The refused replacement of room-1 must not have pulled seat-2 out of its own room.
        Assert.Equal("room-2", await _store.FindRoomOfDeviceAsync("seat-2", CancellationToken.None));
    }

    /// <summary>
    /// The state JSON repeats the id and version, so each version of a room has different content.
    /// </summary>
    private static RoomRecord Room(string id, string[] members, long version, DateTimeOffset? deadline = null) =>
        new(id, null, "quick", 4, "play", 0, version, deadline, members, $$"""{"room":"{{id}}","v":{{version}}}""");

    /// <summary>
    /// Every call draws 32 new random bytes, so two calls give secrets that do not match; the
    /// refusal test relies on this.
    /// </summary>
    private static byte[] Secret() => RandomNumberGenerator.GetBytes(32);

    private static string Record(string device, int coins) => $$"""{"mobileID":"{{device}}","UserName":"P","TOTAL_Coins":{{coins}}}""";

    /// <summary>
    /// Polls up to 1000 times with 5 ms pauses, so it gives up after roughly five seconds or more.
    /// The condition is checked once more at the end, which accepts a change during the last pause.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        for (var i = 0; i < 1000 && !condition(); i++)
        {
            await Task.Delay(5);
        }

        Assert.True(condition(), "The group-commit loop never got there.");
    }
}

/*
 * Stores rooms, who sits in them, and the settlements of their matches. Replacing, claiming and
 * deleting go through WriteAsync, which hands the work to the group commit loop when there is one
 * and otherwise runs it in a transaction of its own; inserting a room and acknowledging a
 * settlement take the writer gate themselves. Replacing and deleting succeed only if the stored
 * version is the one the caller expects, so a caller with an outdated room gets false and changes
 * nothing. Reads open their own connection and do not wait for the gate.
 */
using Microsoft.Data.Sqlite;

namespace Zarn.Server.Storage;

/// <summary>Rooms, their members and their settlements in the SQLite file.</summary>
public sealed partial class SqliteZarnStore
{
    /// <summary>
    /// The order is a contract: the insert lists its values in this order, and ReadRoomAsync reads
    /// the columns of RoomColumnsRead by position. The lease columns are left out, so a new room
    /// starts without a lease.
    /// </summary>
    private const string RoomColumns = "room_id, code, kind, seats, phase, open_seats, version, deadline, state";

    // The state is kept as TEXT (the file's encoding, UTF-8) and moves in and out as its bytes, never as a string.
    private const string RoomColumnsRead = "room_id, code, kind, seats, phase, open_seats, version, deadline, CAST(state AS BLOB)";

    // A room whose deadline has come and whose lease (if any) has run out.
    private const string DueRooms = "deadline IS NOT NULL AND deadline <= $now AND (lease_until IS NULL OR lease_until <= $now)";

    public async Task<RoomRecord?> ReadRoomAsync(string roomId, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        return await ReadRoomAsync(connection, null, "room_id = $key", roomId, cancellationToken);
    }

    /// <summary>
    /// One value is enough, since device_id is the primary key of room_members and a device can sit
    /// in only one room. Null means it sits in none.
    /// </summary>
    public async Task<string?> FindRoomOfDeviceAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT room_id FROM room_members WHERE device_id = $id;";
        command.Parameters.AddWithValue("$id", deviceId);
        return (string?)await command.ExecuteScalarAsync(cancellationToken);
    }

    /// <summary>
    /// Codes are unique, so at most one room matches; a room whose code is NULL is never found this
    /// way.
    /// </summary>
    public async Task<RoomRecord?> FindRoomByCodeAsync(string code, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        return await ReadRoomAsync(connection, null, "code = $key", code, cancellationToken);
    }

    /// <summary>
    /// The lowest rowid wins, so repeated calls give the same room until it fills or changes.
    /// Nothing is reserved: the room may fill up before the caller writes to it, and then the
    /// version check in TryReplaceRoomAsync refuses the write.
    /// </summary>
    public async Task<RoomRecord?> FindOpenQuickRoomAsync(int seats, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        // The text also carries ORDER BY and LIMIT, which works because ReadRoomAsync puts it at
        // the very end of its statement.
        return await ReadRoomAsync(connection, null,
            "kind = 'quick' AND phase = 'lobby' AND open_seats > 0 AND seats = $key ORDER BY rowid LIMIT 1", seats, cancellationToken);
    }

    /// <summary>
    /// False means that a member already sits in another room, or that the room id or code is
    /// taken. Both exits leave the transaction uncommitted, so nothing of the room remains.
    /// </summary>
    public async Task<bool> TryInsertRoomAsync(RoomRecord room, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        // Immediate, so no other writer can seat one of the members between the check and the
        // commit.
        await using var transaction = connection.BeginTransaction(deferred: false);
        if (await MemberElsewhereAsync(connection, transaction, room, cancellationToken))
        {
            return false;
        }

        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = $"""
                INSERT INTO rooms ({RoomColumns}) VALUES ($id, $code, $kind, $seats, $phase, $open, $version, $deadline, CAST($state AS TEXT))
                ON CONFLICT DO NOTHING;
                """;
            BindRoom(insert, room);
            // ON CONFLICT DO NOTHING turns a clash into a count of zero instead of an exception.
            // Rooms without a code never clash over it, because UNIQUE lets NULL repeat.
            if (await insert.ExecuteNonQueryAsync(cancellationToken) != 1)
            {
                return false;
            }
        }

        // The room's row has to exist first, since room_members.room_id refers to it.
        await WriteMembersAsync(connection, transaction, room, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    /// <summary>
    /// The room carries its new version and expectedVersion names the one it replaces. If two
    /// callers both read version 7 and write 8, the first succeeds; the second finds no row at 7,
    /// gets false and has to read the room again.
    /// </summary>
    public Task<bool> TryReplaceRoomAsync(RoomRecord room, long expectedVersion, IReadOnlyList<SettlementRecord> settlements, CancellationToken cancellationToken) =>
        WriteAsync(async (connection, transaction, token) =>
        {
            var replaced = await ReplaceRoomAsync(connection, transaction, room, expectedVersion, settlements, token);
            // The one flag is both the answer and the decision to keep, so a refused replacement
            // is also undone.
            return (replaced, replaced);
        }, cancellationToken);

    /// <summary>
    /// Leases up to max due rooms to the owner and returns their ids. Until leaseUntil other claims
    /// pass these rooms by; after that, a room whose deadline still stands can be claimed again, so
    /// work left by a stopped owner is picked up.
    /// </summary>
    public async Task<IReadOnlyList<string>> ClaimDueRoomsAsync(DateTimeOffset now, string owner, DateTimeOffset leaseUntil, int max, CancellationToken cancellationToken)
    {
        // The sweep asks many times a second and nearly always finds nothing: a plain read answers that, and only
        // when a room is due does the claim take a write transaction (which looks again, under the write lock).
        if (!AnyRoomDue(now))
        {
            return [];
        }

        return await WriteAsync(async (connection, transaction, token) =>
        {
            var claimed = await ClaimAsync(connection, transaction, now, owner, leaseUntil, max, token);
            // The list can be empty although AnyRoomDue said yes, because another writer may have
            // leased or changed the rooms in between. Then there is nothing to keep.
            return (claimed.Count > 0, claimed);
        }, cancellationToken);
    }

    /// <summary>
    /// False means that the room is already gone or has moved on to another version.
    /// </summary>
    public Task<bool> TryDeleteRoomAsync(string roomId, long expectedVersion, CancellationToken cancellationToken) =>
        WriteAsync(async (connection, transaction, token) =>
        {
            await using var delete = connection.CreateCommand();
            delete.Transaction = transaction;
            // Its members go with it (ON DELETE CASCADE); the settlements are not the room's and stay.
            delete.CommandText = "DELETE FROM rooms WHERE room_id = $id AND version = $expected;";
            delete.Parameters.AddWithValue("$id", roomId);
            delete.Parameters.AddWithValue("$expected", expectedVersion);
            var deleted = await delete.ExecuteNonQueryAsync(token) == 1;
            return (deleted, deleted);
        }, cancellationToken);

    /// <summary>
    /// A write of the rooms in a transaction: with group commit it shares the next batch's (and its one sync), else it
    /// has one of its own behind the writer gate. <paramref name="work"/> says whether its changes stay.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, CancellationToken, Task<(bool Keep, T Answer)>> work, CancellationToken cancellationToken)
    {
        // The loop owns the connection, the transaction and the writer gate in this case. Taking
        // the gate here as well would block the loop, which needs it before it can run the work.
        if (_groupCommit is { } groupCommit)
        {
            // Once the loop has taken the write it is carried out whatever happens to the caller, as with records.
            return await groupCommit.RunAsync((connection, transaction) => work(connection, transaction, CancellationToken.None), cancellationToken);
        }

        // Disposal runs in reverse order: the transaction is closed, then the connection, and only
        // then does the gate let the next writer in.
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var transaction = connection.BeginTransaction(deferred: false);
        var (keep, answer) = await work(connection, transaction, cancellationToken);
        // Without the commit, disposing the transaction undoes the work; the same happens when the
        // work throws.
        if (keep)
        {
            await transaction.CommitAsync(cancellationToken);
        }

        return answer;
    }

    /// <summary>Replaces the room over its expected version, with its members and settlements; false, having changed nothing, when it may not.</summary>
    private static async Task<bool> ReplaceRoomAsync(SqliteConnection connection, SqliteTransaction transaction, RoomRecord room, long expectedVersion,
        IReadOnlyList<SettlementRecord> settlements, CancellationToken cancellationToken)
    {
        // Most changes keep the room's people: their rows already say they are here (and nowhere else), so they stay.
        var sameMembers = await HasMembersAsync(connection, transaction, room, cancellationToken);
        // device_id is the primary key of room_members, so seating someone who still has a row in
        // another room would throw in WriteMembersAsync. This check turns that case into a plain
        // refusal.
        if (!sameMembers && await MemberElsewhereAsync(connection, transaction, room, cancellationToken))
        {
            return false;
        }

        await using (var update = connection.CreateCommand())
        {
            update.Transaction = transaction;
            // A replacement also drops the lease, so the room can be claimed again as soon as its
            // new deadline comes, without waiting for the old lease to run out.
            update.CommandText = """
                UPDATE rooms SET code = $code, kind = $kind, seats = $seats, phase = $phase, open_seats = $open,
                    version = $version, deadline = $deadline, state = CAST($state AS TEXT), lease_owner = NULL, lease_until = NULL
                WHERE room_id = $id AND version = $expected;
                """;
            BindRoom(update, room);
            update.Parameters.AddWithValue("$expected", expectedVersion);
            // Zero rows means the room is gone or its version differs. This comes before members
            // and settlements are written, so a refusal has changed nothing yet.
            if (await update.ExecuteNonQueryAsync(cancellationToken) != 1)
            {
                return false;
            }
        }

        if (!sameMembers)
        {
            await WriteMembersAsync(connection, transaction, room, cancellationToken);
        }

        foreach (var settlement in settlements)
        {
            await using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            // Match, device and kind form the key, so writing a settlement again is ignored and
            // the first amount stays. created_at is a counter and not a time: an empty table gives
            // 1, the next row 2, which keeps the order of writing even within one batch.
            insert.CommandText = """
                INSERT INTO room_settlements (match_id, device_id, kind, amount, created_at)
                VALUES ($match, $device, $kind, $amount, (SELECT coalesce(max(created_at), 0) + 1 FROM room_settlements))
                ON CONFLICT DO NOTHING;
                """;
            insert.Parameters.AddWithValue("$match", settlement.MatchId);
            insert.Parameters.AddWithValue("$device", settlement.DeviceId);
            insert.Parameters.AddWithValue("$kind", settlement.Kind);
            insert.Parameters.AddWithValue("$amount", settlement.Amount);
            await insert.ExecuteNonQueryAsync(cancellationToken);
        }

        return true;
    }

    /// <summary>
    /// Runs inside the caller's write transaction, so no one else can lease a room between the
    /// search and the updates. The limits are inclusive: at now = 1000 a room with deadline 900 is
    /// due if its lease ends at 1000, but not if it ends at 1001.
    /// </summary>
    private static async Task<IReadOnlyList<string>> ClaimAsync(SqliteConnection connection, SqliteTransaction transaction, DateTimeOffset now, string owner,
        DateTimeOffset leaseUntil, int max, CancellationToken cancellationToken)
    {
        var claimed = new List<string>();
        await using (var find = connection.CreateCommand())
        {
            find.Transaction = transaction;
            // Earliest deadline first, so when more than max rooms are due, the longest overdue
            // are served and the rest wait for a later claim.
            find.CommandText = $"""
                SELECT room_id FROM rooms WHERE {DueRooms} ORDER BY deadline LIMIT $max;
                """;
            find.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            find.Parameters.AddWithValue("$max", max);
            await using var reader = await find.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                claimed.Add(reader.GetString(0));
            }
        }

        // The ids are collected and the reader closed before any row is updated, so the updates
        // cannot disturb the search. The version is left alone: a lease by itself does not make
        // anyone's replacement fail.
        foreach (var roomId in claimed)
        {
            await using var lease = connection.CreateCommand();
            lease.Transaction = transaction;
            lease.CommandText = "UPDATE rooms SET lease_owner = $owner, lease_until = $until WHERE room_id = $id;";
            lease.Parameters.AddWithValue("$owner", owner);
            lease.Parameters.AddWithValue("$until", leaseUntil.ToUnixTimeMilliseconds());
            lease.Parameters.AddWithValue("$id", roomId);
            await lease.ExecuteNonQueryAsync(cancellationToken);
        }

        return claimed;
    }

    /// <summary>
    /// A settlement keeps coming back here until AcknowledgeSettlementAsync marks it, so a device
    /// that missed an answer sees it again.
    /// </summary>
    public Task<IReadOnlyList<SettlementRecord>> PendingSettlementsAsync(string deviceId, CancellationToken cancellationToken) =>
        ReadSettlementsAsync("device_id = $key AND acked = 0", deviceId, cancellationToken);

    /// <summary>
    /// Gives the settlements of all devices in the match, acknowledged or not.
    /// </summary>
    public Task<IReadOnlyList<SettlementRecord>> SettlementsOfMatchAsync(string matchId, CancellationToken cancellationToken) =>
        ReadSettlementsAsync("match_id = $key", matchId, cancellationToken);

    /// <summary>
    /// The row is marked and not deleted: its key must stay so that writing the same settlement
    /// again is still ignored. Repeating the call, or naming a settlement that does not exist,
    /// changes nothing and raises no error.
    /// </summary>
    public async Task AcknowledgeSettlementAsync(string deviceId, string matchId, string kind, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "UPDATE room_settlements SET acked = 1 WHERE match_id = $match AND device_id = $device AND kind = $kind;";
        command.Parameters.AddWithValue("$match", matchId);
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$kind", kind);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// The condition becomes part of the SQL text, so it must be constant text from this class; the
    /// outside value goes in only as $key. Ordering by the created_at counter returns settlements
    /// in the order they were written.
    /// </summary>
    private async Task<IReadOnlyList<SettlementRecord>> ReadSettlementsAsync(string where, string key, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT match_id, device_id, kind, amount FROM room_settlements WHERE {where} ORDER BY created_at;";
        command.Parameters.AddWithValue("$key", key);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var list = new List<SettlementRecord>();
        while (await reader.ReadAsync(cancellationToken))
        {
            list.Add(new SettlementRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3)));
        }

        return list;
    }

    /// <summary>Reads one room; <paramref name="where"/> is our own constant text, the key always a parameter.</summary>
    private static async Task<RoomRecord?> ReadRoomAsync(SqliteConnection connection, SqliteTransaction? transaction, string where, object key, CancellationToken cancellationToken)
    {
        string roomId;
        RoomRecord room;
        await using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = $"SELECT {RoomColumnsRead} FROM rooms WHERE {where};";
            command.Parameters.AddWithValue("$key", key);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            // Only the first row is read, so a condition that can match several rooms has to
            // choose through its own ORDER BY.
            if (!await reader.ReadAsync(cancellationToken))
            {
                return null;
            }

            roomId = reader.GetString(0);
            // The members are left empty here and filled in by the copy at the end, once the
            // second query has run.
            room = new RoomRecord(
                roomId,
                reader.IsDBNull(1) ? null : reader.GetString(1),
                reader.GetString(2),
                reader.GetInt32(3),
                reader.GetString(4),
                reader.GetInt32(5),
                reader.GetInt64(6),
                reader.IsDBNull(7) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7)),
                [],
                reader.GetFieldValue<byte[]>(8));
        }

        var members = new List<string>();
        await using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            // Members come back sorted by device id, whatever order they were written in, so their
            // position says nothing about who joined first.
            command.CommandText = "SELECT device_id FROM room_members WHERE room_id = $id ORDER BY device_id;";
            command.Parameters.AddWithValue("$id", roomId);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                members.Add(reader.GetString(0));
            }
        }

        return room with { Members = members };
    }

    /// <summary>
    /// The insert and the update share these names, so a new room column needs a parameter here, a
    /// place in both statements and one in the reader.
    /// </summary>
    private static void BindRoom(SqliteCommand command, RoomRecord room)
    {
        command.Parameters.AddWithValue("$id", room.RoomId);
        // The provider wants DBNull for a missing value; a plain null would count as a parameter
        // that was never set.
        command.Parameters.AddWithValue("$code", (object?)room.Code ?? DBNull.Value);
        command.Parameters.AddWithValue("$kind", room.Kind);
        command.Parameters.AddWithValue("$seats", room.Seats);
        command.Parameters.AddWithValue("$phase", room.Phase);
        command.Parameters.AddWithValue("$open", room.OpenSeats);
        command.Parameters.AddWithValue("$version", room.Version);
        // A room without a deadline stores NULL, which keeps it out of the rooms_due index and out
        // of every claim.
        command.Parameters.AddWithValue("$deadline", room.Deadline is { } due ? due.ToUnixTimeMilliseconds() : DBNull.Value);
        command.Parameters.Add("$state", SqliteType.Blob).Value = room.StateUtf8;
    }

    /// <summary>
    /// Rows of this same room do not count, so people who stay seated pass. A room without members
    /// gives false. The answer holds until the members are written only because the caller's
    /// transaction already has the write lock.
    /// </summary>
    private static async Task<bool> MemberElsewhereAsync(SqliteConnection connection, SqliteTransaction transaction, RoomRecord room, CancellationToken cancellationToken)
    {
        foreach (var member in room.Members)
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "SELECT count(*) FROM room_members WHERE device_id = $device AND room_id <> $room;";
            command.Parameters.AddWithValue("$device", member);
            command.Parameters.AddWithValue("$room", room.RoomId);
            if (Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture) > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the store's members of the room are exactly <see cref="RoomRecord.Members"/>.</summary>
    private static async Task<bool> HasMembersAsync(SqliteConnection connection, SqliteTransaction transaction, RoomRecord room, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT device_id FROM room_members WHERE room_id = $room;";
        command.Parameters.AddWithValue("$room", room.RoomId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // Counts the stored members that the record also names; the final comparison then catches
        // names the store lacks. With A and B stored, a record of A, B, C ends at 2 against 3 and
        // is no match.
        var stored = 0;
        while (await reader.ReadAsync(cancellationToken))
        {
            // The members are few: a scan is cheaper than a set. A device id is a row's key: no row comes twice.
            var device = reader.GetString(0);
            var found = false;
            foreach (var member in room.Members)
            {
                found |= member == device;
            }

            if (!found)
            {
                // Someone stored is missing from the record, so the member rows have to be
                // rewritten.
                return false;
            }

            stored++;
        }

        // Members named twice never match: such a record takes the full path, as before.
        return stored == room.Members.Count;
    }

    /// <summary>
    /// Replaces the whole list, so anyone the record no longer names loses the seat. The old rows
    /// go first, because people who stay would otherwise collide with their own primary key. A
    /// device named twice breaks that key too and makes the insert throw, which undoes the whole
    /// write.
    /// </summary>
    private static async Task WriteMembersAsync(SqliteConnection connection, SqliteTransaction transaction, RoomRecord room, CancellationToken cancellationToken)
    {
        await using (var clear = connection.CreateCommand())
        {
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM room_members WHERE room_id = $room;";
            clear.Parameters.AddWithValue("$room", room.RoomId);
            await clear.ExecuteNonQueryAsync(cancellationToken);
        }

        foreach (var member in room.Members)
        {
            await using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO room_members (device_id, room_id) VALUES ($device, $room);";
            insert.Parameters.AddWithValue("$device", member);
            insert.Parameters.AddWithValue("$room", room.RoomId);
            await insert.ExecuteNonQueryAsync(cancellationToken);
        }
    }
}

using Npgsql;
using NpgsqlTypes;

namespace Zarn.Server.Storage;

/// <summary>
/// Rooms, their members and their settlements in PostgreSQL, for several nodes at once. A room's row is its lock:
/// a replacement updates it only over the expected version, so of two nodes acting on one room the second finds
/// the version moved and writes nothing. Due rooms are claimed with FOR UPDATE SKIP LOCKED, so nodes sweeping at
/// the same moment take different rooms, and a dead node's lease simply runs out.
/// </summary>
public sealed partial class PostgresZarnStore : IRoomStore
{
    // Members are listed in ordinal order, as the SQLite file lists them, whatever the database's collation.
    private const string RoomSelect = """
        SELECT r.room_id, r.code, r.kind, r.seats, r.phase, r.open_seats, r.version, r.deadline, r.state,
            ARRAY(SELECT m.device_id FROM room_members m WHERE m.room_id = r.room_id ORDER BY m.device_id COLLATE "C")
        FROM rooms r
        """;

    public Task<RoomRecord?> ReadRoomAsync(string roomId, CancellationToken cancellationToken) =>
        ReadRoomAsync("WHERE r.room_id = @key", roomId, cancellationToken);

    public async Task<string?> FindRoomOfDeviceAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("SELECT room_id FROM room_members WHERE device_id = @id;");
        command.Parameters.AddWithValue("id", deviceId);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public Task<RoomRecord?> FindRoomByCodeAsync(string code, CancellationToken cancellationToken) =>
        ReadRoomAsync("WHERE r.code = @key", code, cancellationToken);

    public Task<RoomRecord?> FindOpenQuickRoomAsync(int seats, CancellationToken cancellationToken) =>
        ReadRoomAsync("WHERE r.kind = 'quick' AND r.phase = 'lobby' AND r.open_seats > 0 AND r.seats = @key ORDER BY r.seq LIMIT 1", seats, cancellationToken);

    public async Task<bool> TryInsertRoomAsync(RoomRecord room, CancellationToken cancellationToken)
    {
        var insert = new NpgsqlBatchCommand("""
            INSERT INTO rooms (room_id, code, kind, seats, phase, open_seats, version, deadline, state)
            VALUES (@id, @code, @kind, @seats, @phase, @open, @version, @deadline, @state)
            ON CONFLICT DO NOTHING;
            """);
        BindRoom(insert.Parameters, room);
        return await InRoomTransactionAsync(room, [insert], [], cancellationToken);
    }

    public async Task<bool> TryReplaceRoomAsync(RoomRecord room, long expectedVersion, IReadOnlyList<SettlementRecord> settlements, CancellationToken cancellationToken)
    {
        var update = new NpgsqlBatchCommand("""
            UPDATE rooms SET code = @code, kind = @kind, seats = @seats, phase = @phase, open_seats = @open,
                version = @version, deadline = @deadline, state = @state, lease_owner = NULL, lease_until = NULL
            WHERE room_id = @id AND version = @expected;
            """);
        BindRoom(update.Parameters, room);
        update.Parameters.AddWithValue("expected", expectedVersion);
        var clear = new NpgsqlBatchCommand("DELETE FROM room_members WHERE room_id = @room;");
        clear.Parameters.AddWithValue("room", room.RoomId);
        return await InRoomTransactionAsync(room, [update, clear], settlements, cancellationToken);
    }

    public async Task<IReadOnlyList<string>> ClaimDueRoomsAsync(DateTimeOffset now, string owner, DateTimeOffset leaseUntil, int max, CancellationToken cancellationToken)
    {
        // Rows another node has locked (claiming or replacing them) are skipped rather than waited for.
        await using var command = _source.CreateCommand("""
            WITH due AS (
                SELECT room_id FROM rooms
                WHERE deadline IS NOT NULL AND deadline <= @now AND (lease_until IS NULL OR lease_until <= @now)
                ORDER BY deadline LIMIT @max
                FOR UPDATE SKIP LOCKED)
            UPDATE rooms r SET lease_owner = @owner, lease_until = @until
            FROM due WHERE r.room_id = due.room_id
            RETURNING r.room_id, r.deadline;
            """);
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        command.Parameters.AddWithValue("max", max);
        command.Parameters.AddWithValue("owner", owner);
        command.Parameters.AddWithValue("until", leaseUntil.ToUnixTimeMilliseconds());
        var claimed = new List<(string Room, long Deadline)>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            claimed.Add((reader.GetString(0), reader.GetInt64(1)));
        }

        return claimed.OrderBy(c => c.Deadline).Select(c => c.Room).ToList();
    }

    public async Task<bool> TryDeleteRoomAsync(string roomId, long expectedVersion, CancellationToken cancellationToken)
    {
        // Its members go with it (ON DELETE CASCADE); the settlements are not the room's and stay.
        await using var command = _source.CreateCommand("DELETE FROM rooms WHERE room_id = @id AND version = @expected;");
        command.Parameters.AddWithValue("id", roomId);
        command.Parameters.AddWithValue("expected", expectedVersion);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public Task<IReadOnlyList<SettlementRecord>> PendingSettlementsAsync(string deviceId, CancellationToken cancellationToken) =>
        ReadSettlementsAsync("device_id = @key AND NOT acked", deviceId, cancellationToken);

    public Task<IReadOnlyList<SettlementRecord>> SettlementsOfMatchAsync(string matchId, CancellationToken cancellationToken) =>
        ReadSettlementsAsync("match_id = @key", matchId, cancellationToken);

    public async Task AcknowledgeSettlementAsync(string deviceId, string matchId, string kind, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("UPDATE room_settlements SET acked = true WHERE match_id = @match AND device_id = @device AND kind = @kind;");
        command.Parameters.AddWithValue("match", matchId);
        command.Parameters.AddWithValue("device", deviceId);
        command.Parameters.AddWithValue("kind", kind);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// Runs the room's own statements (the first must touch exactly one room row), then seats its members and
    /// records the settlements, all in one transaction; commits only when the room row was written and every member
    /// was free to sit here. Returning without a commit rolls the transaction back.
    /// </summary>
    private async Task<bool> InRoomTransactionAsync(RoomRecord room, NpgsqlBatchCommand[] roomCommands, IReadOnlyList<SettlementRecord> settlements, CancellationToken cancellationToken)
    {
        // Members in one fixed order, so that two rooms seating the same devices lock them in the same order.
        var members = room.Members.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        var seat = new NpgsqlBatchCommand("""
            INSERT INTO room_members (device_id, room_id) SELECT d, @room FROM unnest(@devices) WITH ORDINALITY AS m(d, n)
            ORDER BY n ON CONFLICT (device_id) DO NOTHING;
            """);
        seat.Parameters.AddWithValue("room", room.RoomId);
        seat.Parameters.Add(new NpgsqlParameter("devices", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = members });
        var settle = new NpgsqlBatchCommand("""
            INSERT INTO room_settlements (match_id, device_id, kind, amount)
            SELECT * FROM unnest(@matches, @devices, @kinds, @amounts) ON CONFLICT DO NOTHING;
            """);
        settle.Parameters.Add(new NpgsqlParameter("matches", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = settlements.Select(s => s.MatchId).ToArray() });
        settle.Parameters.Add(new NpgsqlParameter("devices", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = settlements.Select(s => s.DeviceId).ToArray() });
        settle.Parameters.Add(new NpgsqlParameter("kinds", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = settlements.Select(s => s.Kind).ToArray() });
        settle.Parameters.Add(new NpgsqlParameter("amounts", NpgsqlDbType.Array | NpgsqlDbType.Integer) { Value = settlements.Select(s => s.Amount).ToArray() });

        await using var connection = await _source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        try
        {
            await using (var own = new NpgsqlBatch(connection, transaction))
            {
                foreach (var command in roomCommands)
                {
                    own.BatchCommands.Add(command);
                }

                await own.ExecuteNonQueryAsync(cancellationToken);
                if (roomCommands[0].RecordsAffected != 1)
                {
                    return false;
                }
            }

            await using (var rest = new NpgsqlBatch(connection, transaction))
            {
                rest.BatchCommands.Add(seat);
                rest.BatchCommands.Add(settle);
                await rest.ExecuteNonQueryAsync(cancellationToken);
                if (seat.RecordsAffected != members.Length)
                {
                    return false;
                }
            }
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
        {
            // Another node got there at the same moment: like a moved version, the caller reads again and retries.
            return false;
        }

        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    /// <summary>Reads one room; <paramref name="where"/> is our own constant text, the key always a parameter.</summary>
    private async Task<RoomRecord?> ReadRoomAsync(string where, object key, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand($"{RoomSelect} {where};");
        command.Parameters.AddWithValue("key", key);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return null;
        }

        return new RoomRecord(
            reader.GetString(0),
            reader.IsDBNull(1) ? null : reader.GetString(1),
            reader.GetString(2),
            reader.GetInt32(3),
            reader.GetString(4),
            reader.GetInt32(5),
            reader.GetInt64(6),
            reader.IsDBNull(7) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7)),
            reader.GetFieldValue<string[]>(9),
            reader.GetString(8));
    }

    private async Task<IReadOnlyList<SettlementRecord>> ReadSettlementsAsync(string where, string key, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand($"SELECT match_id, device_id, kind, amount FROM room_settlements WHERE {where} ORDER BY seq;");
        command.Parameters.AddWithValue("key", key);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var list = new List<SettlementRecord>();
        while (await reader.ReadAsync(cancellationToken))
        {
            list.Add(new SettlementRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3)));
        }

        return list;
    }

    private static void BindRoom(NpgsqlParameterCollection parameters, RoomRecord room)
    {
        parameters.AddWithValue("id", room.RoomId);
        parameters.Add(new NpgsqlParameter("code", NpgsqlDbType.Text) { Value = (object?)room.Code ?? DBNull.Value });
        parameters.AddWithValue("kind", room.Kind);
        parameters.AddWithValue("seats", room.Seats);
        parameters.AddWithValue("phase", room.Phase);
        parameters.AddWithValue("open", room.OpenSeats);
        parameters.AddWithValue("version", room.Version);
        parameters.Add(new NpgsqlParameter("deadline", NpgsqlDbType.Bigint) { Value = room.Deadline is { } due ? due.ToUnixTimeMilliseconds() : DBNull.Value });
        parameters.AddWithValue("state", room.State);
    }
}

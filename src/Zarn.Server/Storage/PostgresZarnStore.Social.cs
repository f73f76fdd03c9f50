using Npgsql;
using NpgsqlTypes;

namespace Zarn.Server.Storage;

/// <summary>Profiles, friendships and invitations in the shared PostgreSQL database.</summary>
public sealed partial class PostgresZarnStore : ISocialStore
{
    public async Task<ProfileRow> CheckInAsync(string deviceId, Func<string> newCode, int? avatar, string? region, DateTimeOffset now, CancellationToken cancellationToken)
    {
        for (var attempt = 0; ; attempt++)
        {
            await using var command = _source.CreateCommand("""
                INSERT INTO profiles (device_id, code, avatar, region, seen_at) VALUES (@id, @code, coalesce(@avatar, 0), coalesce(@region, ''), @now)
                ON CONFLICT (device_id) DO UPDATE SET avatar = coalesce(@avatar, profiles.avatar), region = coalesce(@region, profiles.region), seen_at = @now
                RETURNING code, avatar, region, seen_at;
                """);
            command.Parameters.AddWithValue("id", deviceId);
            command.Parameters.AddWithValue("code", newCode());
            command.Parameters.Add(new NpgsqlParameter("avatar", NpgsqlDbType.Integer) { Value = (object?)avatar ?? DBNull.Value });
            command.Parameters.Add(new NpgsqlParameter("region", NpgsqlDbType.Text) { Value = (object?)region ?? DBNull.Value });
            command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
            try
            {
                await using var reader = await command.ExecuteReaderAsync(cancellationToken);
                await reader.ReadAsync(cancellationToken);
                return new ProfileRow(reader.GetString(0), reader.GetInt32(1), reader.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && attempt < 8)
            {
                // Another device holds that code already (or a twin request made this profile first): try again.
            }
        }
    }

    public async Task<ProfileRow?> ReadProfileAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("SELECT code, avatar, region, seen_at FROM profiles WHERE device_id = @id;");
        command.Parameters.AddWithValue("id", deviceId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken)
            ? new ProfileRow(reader.GetString(0), reader.GetInt32(1), reader.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)))
            : null;
    }

    public async Task<string?> DeviceOfCodeAsync(string code, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("SELECT device_id FROM profiles WHERE code = @code;");
        command.Parameters.AddWithValue("code", code);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public async Task<FriendAdding> AddFriendsAsync(string deviceId, string friendId, int maxFriends, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Both profiles locked in one order, so two adds between the same pair (or past a limit) queue.
        await using (var lockRows = new NpgsqlCommand(
            "SELECT 1 FROM profiles WHERE device_id IN (@a, @b) ORDER BY device_id COLLATE \"C\" FOR UPDATE;", connection, transaction))
        {
            lockRows.Parameters.AddWithValue("a", deviceId);
            lockRows.Parameters.AddWithValue("b", friendId);
            await lockRows.ExecuteNonQueryAsync(cancellationToken);
        }

        await using (var check = new NpgsqlCommand("""
            SELECT (SELECT count(*) FROM friends WHERE device_id = @a AND friend_id = @b),
                   (SELECT count(*) FROM friends WHERE device_id = @a),
                   (SELECT count(*) FROM friends WHERE device_id = @b);
            """, connection, transaction))
        {
            check.Parameters.AddWithValue("a", deviceId);
            check.Parameters.AddWithValue("b", friendId);
            await using var reader = await check.ExecuteReaderAsync(cancellationToken);
            await reader.ReadAsync(cancellationToken);
            if (reader.GetInt64(0) > 0)
            {
                return FriendAdding.AlreadyFriends;
            }

            if (reader.GetInt64(1) >= maxFriends || reader.GetInt64(2) >= maxFriends)
            {
                return FriendAdding.TooManyFriends;
            }
        }

        await using (var insert = new NpgsqlCommand("""
            INSERT INTO friends (device_id, friend_id, created_at) VALUES (@a, @b, @now), (@b, @a, @now) ON CONFLICT DO NOTHING;
            """, connection, transaction))
        {
            insert.Parameters.AddWithValue("a", deviceId);
            insert.Parameters.AddWithValue("b", friendId);
            insert.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
            await insert.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return FriendAdding.Added;
    }

    public async Task<bool> RemoveFriendsAsync(string deviceId, string friendId, CancellationToken cancellationToken)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        int removed;
        await using (var friends = new NpgsqlCommand(
            "DELETE FROM friends WHERE (device_id = @a AND friend_id = @b) OR (device_id = @b AND friend_id = @a);", connection, transaction))
        {
            friends.Parameters.AddWithValue("a", deviceId);
            friends.Parameters.AddWithValue("b", friendId);
            removed = await friends.ExecuteNonQueryAsync(cancellationToken);
        }

        await using (var invitations = new NpgsqlCommand(
            "DELETE FROM invitations WHERE (to_device = @a AND from_device = @b) OR (to_device = @b AND from_device = @a);", connection, transaction))
        {
            invitations.Parameters.AddWithValue("a", deviceId);
            invitations.Parameters.AddWithValue("b", friendId);
            await invitations.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return removed > 0;
    }

    public async Task<IReadOnlyList<FriendRow>> ReadFriendsAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("""
            SELECT p.code, r.json::jsonb ->> 'UserName', p.avatar, (r.json::jsonb ->> 'TOTAL_Coins')::integer AS coins, p.seen_at
            FROM friends AS f JOIN records AS r ON r.device_id = f.friend_id JOIN profiles AS p ON p.device_id = f.friend_id
            WHERE f.device_id = @id ORDER BY coins DESC, r.updated_at, f.friend_id COLLATE "C";
            """);
        command.Parameters.AddWithValue("id", deviceId);
        var rows = new List<FriendRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add(new FriendRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        }

        return rows;
    }

    public async Task SaveInvitationAsync(string fromDevice, string toDevice, string roomCode, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("""
            INSERT INTO invitations (to_device, from_device, room_code, sent_at) VALUES (@to, @from, @room, @now)
            ON CONFLICT (to_device, from_device) DO UPDATE SET room_code = @room, sent_at = @now;
            """);
        command.Parameters.AddWithValue("to", toDevice);
        command.Parameters.AddWithValue("from", fromDevice);
        command.Parameters.AddWithValue("room", roomCode);
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<IReadOnlyList<InvitationRow>> ReadInvitationsAsync(string toDevice, DateTimeOffset since, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("""
            SELECT p.code, r.json::jsonb ->> 'UserName', p.avatar, i.room_code, i.sent_at
            FROM invitations AS i JOIN records AS r ON r.device_id = i.from_device JOIN profiles AS p ON p.device_id = i.from_device
            WHERE i.to_device = @to AND i.sent_at >= @since ORDER BY i.sent_at DESC, p.code COLLATE "C";
            """);
        command.Parameters.AddWithValue("to", toDevice);
        command.Parameters.AddWithValue("since", since.ToUnixTimeMilliseconds());
        var rows = new List<InvitationRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add(new InvitationRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        }

        return rows;
    }

    public async Task<IReadOnlyList<LeaderRow>> ReadRegionLeadersAsync(string region, int count, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("""
            SELECT r.json::jsonb ->> 'UserName', (r.json::jsonb ->> 'TOTAL_Coins')::integer AS coins, p.avatar
            FROM records AS r JOIN profiles AS p ON p.device_id = r.device_id
            WHERE p.region = @region ORDER BY coins DESC, r.updated_at, r.device_id COLLATE "C" LIMIT @count;
            """);
        command.Parameters.AddWithValue("region", region);
        command.Parameters.AddWithValue("count", count);
        var rows = new List<LeaderRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add(new LeaderRow(reader.GetString(0), reader.GetInt32(1)) { Avatar = reader.GetInt32(2) });
        }

        return rows;
    }

    public async Task<int?> RegionRankOfAsync(string deviceId, string region, CancellationToken cancellationToken)
    {
        await using var command = _source.CreateCommand("""
            SELECT 1 + (SELECT count(*) FROM records AS other JOIN profiles AS op ON op.device_id = other.device_id
                        WHERE op.region = @region
                          AND (other.json::jsonb ->> 'TOTAL_Coins')::integer > (mine.json::jsonb ->> 'TOTAL_Coins')::integer)
            FROM records AS mine JOIN profiles AS mp ON mp.device_id = mine.device_id
            WHERE mine.device_id = @id AND mp.region = @region;
            """);
        command.Parameters.AddWithValue("id", deviceId);
        command.Parameters.AddWithValue("region", region);
        return await command.ExecuteScalarAsync(cancellationToken) is long rank ? checked((int)rank) : null;
    }
}

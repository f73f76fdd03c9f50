/*
 * Keeps profiles, friend pairs and invitations in SQLite, sharing the connection and writer
 * plumbing of the rest of the store. Methods that write take the writer turn first and open a
 * connection second, so the connection is closed before the turn passes on; reads take no turn. A
 * friendship is two mirrored rows, one per direction, so a device's list is found by its own
 * device_id and both rows must be added or removed together. Lists that show names or coins join
 * profiles with the JSON in records, so a device lacking either row drops out of them. Times are
 * stored as Unix milliseconds.
 */
using Microsoft.Data.Sqlite;

namespace Zarn.Server.Storage;

/// <summary>Profiles, friendships and invitations in the SQLite file.</summary>
public sealed partial class SqliteZarnStore : ISocialStore
{
    /// <summary>
    /// SQLite's primary result code for any broken constraint, a duplicate key among them.
    /// </summary>
    private const int ConstraintFailed = 19;

    /// <summary>
    /// Creates the device's profile or refreshes it in one statement, and returns the row as
    /// stored. An existing profile keeps its code: the drawn one counts only on insert. The writer
    /// turn is held through all the attempts.
    /// </summary>
    public async Task<ProfileRow> CheckInAsync(string deviceId, Func<string> newCode, int? avatar, string? region, DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        for (var attempt = 0; ; attempt++)
        {
            await using var command = connection.CreateCommand();
            // A null avatar or region means "not given": an insert then stores 0 or an empty
            // region, while an update keeps the column's present value. A device stored with
            // avatar 3 that checks in with null still has 3 afterwards.
            command.CommandText = """
                INSERT INTO profiles (device_id, code, avatar, region, seen_at) VALUES ($id, $code, coalesce($avatar, 0), coalesce($region, ''), $now)
                ON CONFLICT (device_id) DO UPDATE SET avatar = coalesce($avatar, avatar), region = coalesce($region, region), seen_at = $now
                RETURNING code, avatar, region, seen_at;
                """;
            command.Parameters.AddWithValue("$id", deviceId);
            // Drawn inside the loop because a retry with the same code would only collide again.
            // It also runs for a device that already has a profile, where the result is discarded.
            command.Parameters.AddWithValue("$code", newCode());
            command.Parameters.AddWithValue("$avatar", (object?)avatar ?? DBNull.Value);
            command.Parameters.AddWithValue("$region", (object?)region ?? DBNull.Value);
            command.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            // Attempts 0 to 7 may be retried; a constraint failure on attempt 8, the ninth, goes
            // to the caller. Other SQLite errors do so at once.
            try
            {
                await using var reader = await command.ExecuteReaderAsync(cancellationToken);
                await reader.ReadAsync(cancellationToken);
                return new ProfileRow(reader.GetString(0), checked((int)reader.GetInt64(1)), reader.GetString(2),
                    DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));
            }
            catch (SqliteException e) when (e.SqliteErrorCode == ConstraintFailed && attempt < 8)
            {
                // Another device holds that code already: draw another.
            }
        }
    }

    /// <summary>
    /// Returns null for a device that has never checked in. Unlike a check-in, it leaves seen_at
    /// alone.
    /// </summary>
    public async Task<ProfileRow?> ReadProfileAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT code, avatar, region, seen_at FROM profiles WHERE device_id = $id;";
        command.Parameters.AddWithValue("$id", deviceId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken)
            ? new ProfileRow(reader.GetString(0), checked((int)reader.GetInt64(1)), reader.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)))
            : null;
    }

    /// <summary>
    /// Resolves a code to its device. No matching row makes the scalar null, which is returned as
    /// it is.
    /// </summary>
    public async Task<string?> DeviceOfCodeAsync(string code, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT device_id FROM profiles WHERE code = $code;";
        command.Parameters.AddWithValue("$code", code);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    /// <summary>
    /// Checks and inserts under one immediate transaction, so the counts that were read still hold
    /// when the rows go in. The early returns leave without a commit, and disposing the transaction
    /// rolls it back.
    /// </summary>
    public async Task<FriendAdding> AddFriendsAsync(string deviceId, string friendId, int maxFriends, DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var transaction = connection.BeginTransaction(deferred: false);
        await using (var check = connection.CreateCommand())
        {
            check.Transaction = transaction;
            check.CommandText = """
                SELECT (SELECT count(*) FROM friends WHERE device_id = $a AND friend_id = $b),
                       (SELECT count(*) FROM friends WHERE device_id = $a),
                       (SELECT count(*) FROM friends WHERE device_id = $b);
                """;
            check.Parameters.AddWithValue("$a", deviceId);
            check.Parameters.AddWithValue("$b", friendId);
            await using var reader = await check.ExecuteReaderAsync(cancellationToken);
            await reader.ReadAsync(cancellationToken);
            // Tested before the limit, so two devices that are already friends get AlreadyFriends
            // even when a list is full.
            if (reader.GetInt64(0) > 0)
            {
                return FriendAdding.AlreadyFriends;
            }

            // Each side gains one row, so both must be below the limit beforehand. With maxFriends
            // 50, counts of 49 and 49 pass, while 49 and 50 are refused.
            if (reader.GetInt64(1) >= maxFriends || reader.GetInt64(2) >= maxFriends)
            {
                return FriendAdding.TooManyFriends;
            }
        }

        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            // Writes both directions at once. OR IGNORE skips a row that would break a uniqueness
            // rule instead of failing the whole statement.
            insert.CommandText = """
                INSERT OR IGNORE INTO friends (device_id, friend_id, created_at) VALUES ($a, $b, $now), ($b, $a, $now);
                """;
            insert.Parameters.AddWithValue("$a", deviceId);
            insert.Parameters.AddWithValue("$b", friendId);
            insert.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            await insert.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return FriendAdding.Added;
    }

    /// <summary>
    /// Ends the friendship in both directions and drops the invitations between the two, in one
    /// transaction so neither change is kept without the other.
    /// </summary>
    public async Task<bool> RemoveFriendsAsync(string deviceId, string friendId, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var transaction = connection.BeginTransaction(deferred: false);
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            DELETE FROM friends WHERE (device_id = $a AND friend_id = $b) OR (device_id = $b AND friend_id = $a);
            DELETE FROM invitations WHERE (to_device = $a AND from_device = $b) OR (to_device = $b AND from_device = $a);
            """;
        command.Parameters.AddWithValue("$a", deviceId);
        command.Parameters.AddWithValue("$b", friendId);
        // The count is the sum over both DELETE statements. Two friend rows and one invitation
        // give 3; a lone invitation with no friendship gives 1, which also returns true.
        var removed = await command.ExecuteNonQueryAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return removed > 0;
    }

    /// <summary>
    /// Lists friends by coins, richest first. Equal coins put the record with the older update
    /// first, and friend_id settles what remains, so the order is repeatable.
    /// </summary>
    public async Task<IReadOnlyList<FriendRow>> ReadFriendsAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT p.code, json_extract(r.json, '$.UserName'), p.avatar, json_extract(r.json, '$.TOTAL_Coins') AS coins, p.seen_at
            FROM friends AS f JOIN records AS r ON r.device_id = f.friend_id JOIN profiles AS p ON p.device_id = f.friend_id
            WHERE f.device_id = $id ORDER BY coins DESC, r.updated_at, f.friend_id;
            """;
        command.Parameters.AddWithValue("$id", deviceId);
        var rows = new List<FriendRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            // The getters expect values, so a listed record's JSON must hold both UserName and
            // TOTAL_Coins. Coins or an avatar beyond the int range throw an overflow instead of
            // wrapping.
            rows.Add(new FriendRow(reader.GetString(0), reader.GetString(1), checked((int)reader.GetInt64(2)), checked((int)reader.GetInt64(3)),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        }

        return rows;
    }

    /// <summary>
    /// Keeps one invitation per sender and recipient: a second one replaces the room code and time
    /// of the first. Friendship is not checked here.
    /// </summary>
    public async Task SaveInvitationAsync(string fromDevice, string toDevice, string roomCode, DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var writing = await WriterAsync(cancellationToken);
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO invitations (to_device, from_device, room_code, sent_at) VALUES ($to, $from, $room, $now)
            ON CONFLICT (to_device, from_device) DO UPDATE SET room_code = $room, sent_at = $now;
            """;
        command.Parameters.AddWithValue("$to", toDevice);
        command.Parameters.AddWithValue("$from", fromDevice);
        command.Parameters.AddWithValue("$room", roomCode);
        command.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// Returns invitations sent at or after since, newest first, with the sender's code settling
    /// equal times. Older ones are passed over, not deleted.
    /// </summary>
    public async Task<IReadOnlyList<InvitationRow>> ReadInvitationsAsync(string toDevice, DateTimeOffset since, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT p.code, json_extract(r.json, '$.UserName'), p.avatar, i.room_code, i.sent_at
            FROM invitations AS i JOIN records AS r ON r.device_id = i.from_device JOIN profiles AS p ON p.device_id = i.from_device
            WHERE i.to_device = $to AND i.sent_at >= $since ORDER BY i.sent_at DESC, p.code;
            """;
        command.Parameters.AddWithValue("$to", toDevice);
        command.Parameters.AddWithValue("$since", since.ToUnixTimeMilliseconds());
        var rows = new List<InvitationRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add(new InvitationRow(reader.GetString(0), reader.GetString(1), checked((int)reader.GetInt64(2)), reader.GetString(3),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        }

        return rows;
    }

    /// <summary>
    /// Takes the region's richest records, with ties going to the older update and then to
    /// device_id. A count of 0 gives an empty list, and SQLite reads a negative LIMIT as no limit.
    /// </summary>
    public async Task<IReadOnlyList<LeaderRow>> ReadRegionLeadersAsync(string region, int count, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT json_extract(r.json, '$.UserName'), json_extract(r.json, '$.TOTAL_Coins') AS coins, p.avatar
            FROM records AS r JOIN profiles AS p ON p.device_id = r.device_id
            WHERE p.region = $region ORDER BY coins DESC, r.updated_at, r.device_id LIMIT $count;
            """;
        command.Parameters.AddWithValue("$region", region);
        command.Parameters.AddWithValue("$count", count);
        var rows = new List<LeaderRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add(new LeaderRow(reader.GetString(0), checked((int)reader.GetInt64(1))) { Avatar = checked((int)reader.GetInt64(2)) });
        }

        return rows;
    }

    /// <summary>
    /// The rank is one more than the number of records in the region with strictly more coins, so
    /// equals share a rank: 900, 700, 700, 500 rank 1, 2, 2, 4. The leaders list separates such
    /// ties, so a place there can differ from the rank here.
    /// </summary>
    public async Task<int?> RegionRankOfAsync(string deviceId, string region, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT 1 + (SELECT count(*) FROM records AS other JOIN profiles AS op ON op.device_id = other.device_id
                        WHERE op.region = $region
                          AND json_extract(other.json, '$.TOTAL_Coins') > json_extract(mine.json, '$.TOTAL_Coins'))
            FROM records AS mine JOIN profiles AS mp ON mp.device_id = mine.device_id
            WHERE mine.device_id = $id AND mp.region = $region;
            """;
        command.Parameters.AddWithValue("$id", deviceId);
        command.Parameters.AddWithValue("$region", region);
        // A device without a record or a profile, or whose profile is in another region, yields no
        // outer row. The scalar is then null, the pattern fails and the result is null.
        return await command.ExecuteScalarAsync(cancellationToken) is long rank ? checked((int)rank) : null;
    }
}

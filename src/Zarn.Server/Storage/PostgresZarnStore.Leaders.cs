/*
 * Ranks devices by the coins inside their records' json text, as a top list and as a single
 * device's place. Coins have no column of their own, so both queries parse the json of the records
 * they compare.
 */
namespace Zarn.Server.Storage;

public sealed partial class PostgresZarnStore
{
    public async Task<IReadOnlyList<LeaderRow>> ReadLeadersAsync(int count, CancellationToken cancellationToken)
    {
        // The left join keeps devices without a profile, which get avatar 0. Collation "C" makes
        // the last tie-break independent of the database's locale.
        await using var command = _source.CreateCommand("""
            SELECT r.json::jsonb ->> 'UserName', (r.json::jsonb ->> 'TOTAL_Coins')::integer AS coins, coalesce(p.avatar, 0) FROM records AS r
            LEFT JOIN profiles AS p ON p.device_id = r.device_id
            ORDER BY coins DESC, r.updated_at, r.device_id COLLATE "C" LIMIT @count;
            """);
        command.Parameters.AddWithValue("count", count);
        var rows = new List<LeaderRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add(new LeaderRow(reader.GetString(0), reader.GetInt32(1)) { Avatar = reader.GetInt32(2) });
        }

        return rows;
    }

    public async Task<int?> RankOfAsync(string deviceId, CancellationToken cancellationToken)
    {
        // Equal coins share a rank: 50, 30, 30, 10 give 1, 2, 2, 4.
        await using var command = _source.CreateCommand("""
            SELECT 1 + (SELECT COUNT(*) FROM records AS other
                        WHERE (other.json::jsonb ->> 'TOTAL_Coins')::integer > (mine.json::jsonb ->> 'TOTAL_Coins')::integer)
            FROM records AS mine WHERE mine.device_id = @id;
            """);
        command.Parameters.AddWithValue("id", deviceId);
        // COUNT yields a bigint, hence the long; an unknown device yields no row and so null.
        return await command.ExecuteScalarAsync(cancellationToken) is long rank ? checked((int)rank) : null;
    }
}

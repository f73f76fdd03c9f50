/*
 * Ranks devices by the TOTAL_Coins value inside their records' JSON, computed afresh at each call
 * and without the writer gate. The two queries treat ties differently: the list orders equal coins
 * by earlier update and then device id, while the rank gives equal coins the same number.
 */
namespace Zarn.Server.Storage;

public sealed partial class SqliteZarnStore
{
    public async Task<IReadOnlyList<LeaderRow>> ReadLeadersAsync(int count, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        // The left join keeps records that have no profile; their avatar reads as 0.
        command.CommandText = """
            SELECT json_extract(r.json, '$.UserName'), json_extract(r.json, '$.TOTAL_Coins') AS coins, coalesce(p.avatar, 0) FROM records AS r
            LEFT JOIN profiles AS p ON p.device_id = r.device_id
            ORDER BY coins DESC, r.updated_at, r.device_id LIMIT $count;
            """;
        command.Parameters.AddWithValue("$count", count);
        var rows = new List<LeaderRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            // A value beyond the range of int throws an OverflowException instead of wrapping
            // round.
            rows.Add(new LeaderRow(reader.GetString(0), checked((int)reader.GetInt64(1))) { Avatar = checked((int)reader.GetInt64(2)) });
        }

        return rows;
    }

    /// <summary>
    /// The rank is one more than the number of records with strictly more coins: 50, 30, 30, 10
    /// rank 1, 2, 2, 4. A device without a record yields no row, hence null.
    /// </summary>
    public async Task<int?> RankOfAsync(string deviceId, CancellationToken cancellationToken)
    {
        await using var connection = OpenConnection();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT 1 + (SELECT COUNT(*) FROM records AS other
                        WHERE json_extract(other.json, '$.TOTAL_Coins') > json_extract(mine.json, '$.TOTAL_Coins'))
            FROM records AS mine WHERE mine.device_id = $id;
            """;
        command.Parameters.AddWithValue("$id", deviceId);
        return await command.ExecuteScalarAsync(cancellationToken) is long rank ? checked((int)rank) : null;
    }
}

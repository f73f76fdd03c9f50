/*
 * Writes five records and checks the board's order, its row limit and the rank of single devices.
 * The board sorts by coins and then by the earlier write time, while a rank counts strictly richer
 * records, so tied players share a rank though the board lists them one after another.
 */
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Storage;

/// The leaderboard's order and a device's rank, the same on every engine.
public abstract partial class StoreContract
{
    /// <summary>
    /// Builds a record with a chosen player name, which the board shows; the region and friends
    /// tests use it too.
    /// </summary>
    private static string NamedRecord(string deviceId, string name, int coins) =>
        $$"""{"mobileID":"{{deviceId}}","UserName":"{{name}}","TOTAL_Coins":{{coins}}}""";

    [SkippableFact]
    public async Task Leaders_are_ordered_by_coins_then_by_who_got_there_first_and_ranks_count_richer_records()
    {
        Assert.Empty(await Store.ReadLeadersAsync(50, default));
        Assert.Null(await Store.RankOfAsync("dev-a", default));

        (string Id, string Name, int Coins, int Second)[] players =
        [
            ("dev-a", "Ann", 500, 3), ("dev-b", "Bob", 9000, 1), ("dev-c", "Cleo", 500, 2), ("dev-d", "Dan", 0, 0), ("dev-e", "Eve", 12, 4),
        ];
        // The write times differ from the listing order, so the tie between Ann and Cleo cannot be
        // settled by insertion order.
        foreach (var (id, name, coins, second) in players)
        {
            Assert.Equal(RecordWriteOutcome.Written, await Store.WriteRecordAsync(id, Digest(id), NamedRecord(id, name, coins), T0.AddSeconds(second), default));
        }

        // A later write moves a record: Bob falls below the two at 500.
        await Store.WriteRecordAsync("dev-b", Digest("dev-b"), NamedRecord("dev-b", "Bob", 100), T0.AddSeconds(9), default);

        // Cleo reached 500 at second 2 and Ann at second 3, so Cleo comes first.
        Assert.Equal(
            [new("Cleo", 500), new("Ann", 500), new("Bob", 100), new("Eve", 12), new("Dan", 0)],
            await Store.ReadLeadersAsync(50, default));
        Assert.Equal([new LeaderRow("Cleo", 500), new LeaderRow("Ann", 500)], await Store.ReadLeadersAsync(2, default));
        // Rank is one plus the number of records with more coins: nobody is above 500, so Ann and
        // Cleo are both 1; Bob at 100 has two above him and is 3; Dan at 0 has four and is 5.
        Assert.Equal(1, await Store.RankOfAsync("dev-a", default));
        Assert.Equal(1, await Store.RankOfAsync("dev-c", default));
        Assert.Equal(3, await Store.RankOfAsync("dev-b", default));
        Assert.Equal(5, await Store.RankOfAsync("dev-d", default));
    }
}

using System.Globalization;

namespace Zarn.Server.Tests.Rooms;

/// The operator's trace of room changes: off unless set, and when set a line for every stored change with its moments in order.
public sealed class RoomTraceTests
{
    [Fact]
    public async Task A_traced_server_writes_each_move_with_its_moments_in_order_and_the_commits_that_carried_it()
    {
        var file = Path.Combine(Path.GetTempPath(), $"zarn-trace-test-{Guid.NewGuid():N}.txt");
        try
        {
            string roomId;
            long version;
            await using (var table = await RoomFixtures.StartedAsync(o => o.RoomTraceFile = file, 2, "Ada", "Bo"))
            {
                await RoomFixtures.PastDealAsync(table, 2);
                var onTurn = RoomFixtures.OnTurn(table);
                var match = onTurn.Latest!.Match!;
                var card = match.Hand.FirstOrDefault(c => RoomTable.Fits(c, match));
                var reply = card is null ? await onTurn.DrawAsync(match.Serial) : await onTurn.PlayAsync(card, match.Serial);
                Assert.True(reply.Ok, reply.Reason);
                (roomId, version) = (table.RoomId, reply.Room!.Version);
                // The room's own clock then works what falls due (a turn start, or a jack's suit named for its player after 10 s).
                await table.StepAsync(TimeSpan.FromSeconds(11));
            }

            var lines = File.ReadAllLines(file);
            Assert.StartsWith("tick ", lines[0]);
            var move = Assert.Single(lines, l => l.StartsWith($"change {roomId} {version} move ", StringComparison.Ordinal));
            var marks = move.Split(' ').Skip(4).Select(m => long.Parse(m, CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(6, marks.Length);
            Assert.Equal(marks.Order(), marks);
            // The room's own timed work is told apart from the moves, and the batch that carried the move took it
            // after it was applied and committed before the move was answered.
            Assert.Contains(lines, l => l.Split(' ') is ["change", var room, var changed, "due", ..] && room == roomId
                && long.Parse(changed, CultureInfo.InvariantCulture) > version);
            Assert.Contains(lines, l => l.StartsWith("batch ", StringComparison.Ordinal)
                && l.Split(' ').Skip(1).Select(m => long.Parse(m, CultureInfo.InvariantCulture)).ToArray() is [>= 1, var taken, var gated, var executed, var committed]
                && marks[3] <= taken && taken <= gated && gated <= executed && executed <= committed && committed <= marks[4]);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

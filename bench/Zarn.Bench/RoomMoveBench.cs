using System.Diagnostics;
using Zarn.Server.Storage;

namespace Zarn.Bench;

/// Room moves as the store sees them: each move of a room reads the room and writes its next version over the one
/// it read (what every play, draw or time-out costs the store), for many rooms at once, each room's moves one
/// after the other as a table's are. With two nodes, each move of a room goes through the other node's store
/// than the move before, so every move meets the versioned write across nodes.
public static class RoomMoveBench
{
    public const int Rooms = 64;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(5);

    // About the size of a four-seat room's stored state in play (hands, piles, seats, the latest events).
    private static readonly string State = "{\"match\":\"" + new string('x', 3000) + "\"}";

    public sealed record Figures(double MovesPerSecond, double P99Ms);

    public static async Task<Figures> RunAsync(IReadOnlyList<IRoomStore> nodes)
    {
        var start = DateTimeOffset.UtcNow;
        for (var room = 0; room < Rooms; room++)
        {
            var members = Enumerable.Range(0, 4).Select(seat => $"bench-room-{room}-seat-{seat}").ToArray();
            var record = new RoomRecord($"bench-room-{room}", null, "private", 4, "playing", 0, 1, start.AddSeconds(2), members, State);
            if (!await nodes[0].TryInsertRoomAsync(record, CancellationToken.None))
            {
                throw new InvalidOperationException("A bench room could not be made.");
            }
        }

        await PhaseAsync(nodes, Warmup, []);
        var latencies = new List<double>();
        var moves = await PhaseAsync(nodes, Phase, latencies);
        return new Figures(moves / Phase.TotalSeconds, Percentiles.Of(latencies, 99));
    }

    private static async Task<int> PhaseAsync(IReadOnlyList<IRoomStore> nodes, TimeSpan length, List<double> latencies)
    {
        var clock = Stopwatch.StartNew();
        var counts = await Task.WhenAll(Enumerable.Range(0, Rooms).Select(room => Task.Run(async () =>
        {
            var id = $"bench-room-{room}";
            var done = 0;
            var mine = new List<double>();
            for (var move = room; clock.Elapsed < length; move++)
            {
                var node = nodes[move % nodes.Count];
                var sent = Stopwatch.GetTimestamp();
                var read = await node.ReadRoomAsync(id, CancellationToken.None) ?? throw new InvalidOperationException("A bench room vanished.");
                var next = read with { Version = read.Version + 1, Deadline = DateTimeOffset.UtcNow.AddSeconds(2) };
                if (!await node.TryReplaceRoomAsync(next, read.Version, [], CancellationToken.None))
                {
                    throw new InvalidOperationException("A room's own move met another version: the bench plays each room alone.");
                }

                if (clock.Elapsed < length)
                {
                    done++;
                    mine.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                }
            }

            lock (latencies)
            {
                latencies.AddRange(mine);
            }

            return done;
        })));
        return counts.Sum();
    }
}

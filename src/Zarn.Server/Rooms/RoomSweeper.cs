using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zarn.Game.Online;
using Zarn.Server.Hosting;

namespace Zarn.Server.Rooms;

/// <summary>
/// Does the rooms' timed work: turns that run out, computers that play, quick matches that fill. It claims due
/// rooms from the store under a lease, so with several nodes on one database each deadline is worked by one of
/// them, and the versioned write makes it take effect once even if two ever tried.
/// </summary>
internal sealed class RoomSweeper(RoomService rooms, RoomSweepOptions options, ILogger<RoomSweeper> logger) : BackgroundService
{
    private static readonly TimeSpan Lease = TimeSpan.FromSeconds(10);

    /// <summary>This node's name on the leases it takes.</summary>
    public string Node { get; } = Environment.MachineName + ":" + Environment.ProcessId + ":" + Guid.NewGuid().ToString("N")[..8];

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.Interval <= TimeSpan.Zero)
        {
            return;
        }

        using var timer = new PeriodicTimer(options.Interval);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                await SweepAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // One bad sweep must not end the timed work of every room on this node.
                logger.RoomSweepFailed(e);
            }
        }
    }

    /// <summary>Works every room that is due now; returns how many it took.</summary>
    public async Task<int> SweepAsync(CancellationToken cancellationToken)
    {
        var total = 0;
        while (true)
        {
            var now = rooms.Time.GetUtcNow();
            var due = await rooms.Store.ClaimDueRoomsAsync(now, Node, now + Lease, 64, cancellationToken);
            if (due.Count == 0)
            {
                return total;
            }

            await Task.WhenAll(due.Select(id => rooms.TouchAsync(id, cancellationToken)));
            total += due.Count;
        }
    }
}

/// <summary>How often the node looks for due rooms; zero or less turns the background sweep off (tests sweep by hand).</summary>
internal sealed record RoomSweepOptions(TimeSpan Interval);

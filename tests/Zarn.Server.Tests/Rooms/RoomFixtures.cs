using Zarn.Game.Online;

namespace Zarn.Server.Tests.Rooms;

/// Tables set up the same way by several tests.
public static class RoomFixtures
{
    /// A private room of <paramref name="seats"/> with the given people seated and the match started.
    public static Task<RoomTable> StartedAsync(int seats, params string[] names) => StartedAsync(null, seats, names);

    /// The same on a server with more settings (<paramref name="configure"/>), e.g. another store.
    public static async Task<RoomTable> StartedAsync(Action<Zarn.Server.Hosting.ServerOptions>? configure, int seats, params string[] names)
    {
        var table = await RoomTable.StartAsync(configure);
        var host = await table.ConnectAsync(names[0]);
        var created = await host.CreateAsync(seats);
        Assert.True(created.Ok, created.Reason);
        table.RoomId = created.Room!.RoomId;
        foreach (var name in names.Skip(1))
        {
            var friend = await table.ConnectAsync(name);
            Assert.True((await friend.JoinAsync(created.Room.Code!)).Ok);
        }

        Assert.True((await host.StartRoomAsync()).Ok);
        await table.BarrierAsync();
        return table;
    }

    /// Steps past the deal, so the first turn (seat 0's) is running.
    public static async Task PastDealAsync(RoomTable table, int seats) =>
        await table.StepAsync(TimeSpan.FromSeconds(1 + (0.4 * ((5 * seats) - 1)) + 2));

    public static RoomClient OnTurn(RoomTable table) => table.People.Single(p => p.Latest!.Match!.Turn == p.Seat);

    public static RoomClient OffTurn(RoomTable table) => table.People.First(p => p.Latest!.Match!.Turn != p.Seat);

    public static string Presence(RoomClient viewer, int seat) => viewer.Latest!.Players[seat]!.Presence;
}

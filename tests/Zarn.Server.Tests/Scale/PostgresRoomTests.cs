/*
 * Runs whole room matches on a server that stores its rooms in PostgreSQL. xUnit builds the class
 * anew for each test, so InitializeAsync gives every test its own scratch database before
 * OnPostgres points a server at it. The matches themselves are driven by RoomFixtures, RoomTable
 * and RecoveryTests.
 */
using Zarn.Game.Online;
using Zarn.Server.Tests.Rooms;
using Zarn.Tests.Shared;

namespace Zarn.Server.Tests.Scale;

/// Online matches on a server whose store is PostgreSQL, over real SignalR connections, the clock stepped by the test.
public sealed class PostgresRoomTests : IAsyncLifetime
{
    private ScratchDatabase? _database;

    public async Task InitializeAsync()
    {
        Requires.Postgres();
        _database = await ScratchEngines.CreateDatabaseAsync();
    }

    public async Task DisposeAsync()
    {
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    /// <summary>
    /// Reads the database when a server is being configured, so it may only run after
    /// InitializeAsync.
    /// </summary>
    private void OnPostgres(Zarn.Server.Hosting.ServerOptions options) => options.PostgresConnectionString = _database!.ConnectionString;

    [SkippableFact]
    public async Task A_match_with_people_and_computers_plays_to_its_end_and_settles_once()
    {
        await using var table = await RoomFixtures.StartedAsync(OnPostgres, 4, "Ada", "Bo");
        Assert.Equal(RoomWire.Phases.Playing, table.People[0].Latest!.Phase);
        // Four seats and two people leave two computers.
        Assert.Equal(2, table.People[0].Latest!.Players.Count(p => p is { Computer: true }));

        await table.PlayToEndAsync();

        var end = table.People[0].Latest!;
        Assert.Equal(RoomWire.Phases.Ended, end.Phase);
        // PlayToEndAsync waits for everyone's view before it returns, so these can be compared at
        // once.
        Assert.All(table.People, p => Assert.Equal(end.Match!.Winner, p.Latest!.Match!.Winner));
        var settlements = await table.Server.Handle.Rooms!.Store.SettlementsOfMatchAsync(table.RoomId, CancellationToken.None);
        Assert.Equal(2, settlements.Count(s => s.Kind == SettlementView.Fee && s.Amount == -RoomWire.EntryFee));
        // A computer's win pays nobody, so the expected number of wins depends on who sits in the
        // winning seat.
        Assert.Equal(end.Players[end.Match!.Winner]!.Computer ? 0 : 1, settlements.Count(s => s.Kind == SettlementView.Win));
        // The ended room no longer holds its players, who are free to join another.
        Assert.Null(await table.Server.Handle.Rooms.Store.FindRoomOfDeviceAsync(table.People[0].Device.Id, CancellationToken.None));
    }

    /// <summary>
    /// Every server set up through OnPostgres within this test opens the same database, which is
    /// where a restarted one can find the match.
    /// </summary>
    [SkippableFact]
    public async Task A_node_restarted_mid_match_finds_the_match_where_it_stood() =>
        await RecoveryTests.RestartMidMatchAsync(OnPostgres);
}

/*
 * Exercises a room store through insertion, versioned replacement, deletion, settlements and
 * deadline leases. A replacement names the version it expects and carries the whole new room, its
 * members and any settlements; it is stored completely or not at all, and the refusal tests read
 * everything back to prove it. The concurrency tests reach the same data through further nodes
 * from RoomNodeAsync, so the rules have to hold in the shared storage and not in one object's
 * memory. Deadlines and leases are compared with times the caller passes in, so no test waits for
 * a clock.
 */
using Zarn.Server.Storage;

namespace Zarn.Server.Tests.Storage;

/// The rooms' rules on every engine: versioned replacement, one live room per device, settlements at most once,
/// and due rooms handed to one node at a time.
public abstract partial class StoreContract
{
    /// <summary>
    /// Base time for the deadlines; tests add offsets to it instead of reading the clock.
    /// </summary>
    private static readonly DateTimeOffset R0 = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);

    // Every engine keeps rooms; the store interface of accounts and records stays apart from theirs.
    private IRoomStore RoomStore => (IRoomStore)Store;

    /// <summary>
    /// Gives another store over the same data, standing for a second server process.
    /// </summary>
    private async Task<IRoomStore> RoomNodeAsync() => (IRoomStore)await NodeAsync();

    /// <summary>
    /// The defaults make a quick lobby of four seats with two open, at version 1 and without a
    /// deadline, so a test names just what matters to it. The state text carries the id and
    /// version, which exposes a wrong version on reading.
    /// </summary>
    private static RoomRecord Room(string id, string[] members, string? code = null, string kind = "quick", int seats = 4,
        string phase = "lobby", int open = 2, long version = 1, DateTimeOffset? deadline = null) =>
        new(id, code, kind, seats, phase, open, version, deadline, members, $$"""{"room":"{{id}}","v":{{version}}}""");

    /// <summary>
    /// Members are blanked on both sides and compared separately, because record equality does not
    /// compare a list by its contents. The stored members must already come back in ordinal order,
    /// whatever order they were given in.
    /// </summary>
    private static void SameRoom(RoomRecord expected, RoomRecord? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected with { Members = [] }, actual with { Members = [] });
        Assert.Equal(expected.Members.Order(StringComparer.Ordinal), actual.Members);
    }

    [SkippableFact]
    public async Task A_room_is_kept_whole_and_found_by_id_code_member_and_open_seats()
    {
        // The members are unsorted and two differ only by case: ordinal order gives dev-A, dev-a,
        // dev-b, and a store that ignores case would mix up the first two.
        var lobby = Room("r-1", ["dev-b", "dev-A", "dev-a"], code: "K7MPQ2", kind: "private", deadline: R0.AddSeconds(15));
        var plain = Room("r-2", ["dev-c"]);
        Assert.True(await RoomStore.TryInsertRoomAsync(lobby, default));
        Assert.True(await RoomStore.TryInsertRoomAsync(plain, default));

        SameRoom(lobby, await RoomStore.ReadRoomAsync("r-1", default));
        SameRoom(plain, await RoomStore.ReadRoomAsync("r-2", default));
        Assert.Null(await RoomStore.ReadRoomAsync("r-9", default));
        SameRoom(lobby, await RoomStore.FindRoomByCodeAsync("K7MPQ2", default));
        // Codes match by exact case, so the lower-case spelling finds nothing.
        Assert.Null(await RoomStore.FindRoomByCodeAsync("k7mpq2", default));
        Assert.Equal("r-1", await RoomStore.FindRoomOfDeviceAsync("dev-A", default));
        Assert.Equal("r-2", await RoomStore.FindRoomOfDeviceAsync("dev-c", default));
        Assert.Null(await RoomStore.FindRoomOfDeviceAsync("dev-z", default));
    }

    [SkippableFact]
    public async Task The_oldest_quick_lobby_with_a_free_seat_of_the_count_asked_is_the_one_found()
    {
        // The rooms stored first each miss one condition for a four-seat search: no open seat,
        // wrong kind, wrong phase or wrong seat count. Being older, they would be returned by a
        // store that skipped that check.
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("full", ["d1"], open: 0), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("private", ["d2"], code: "AAAAAA", kind: "private"), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("started", ["d3"], phase: "play"), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("three", ["d4"], seats: 3), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("older", ["d5"]), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("newer", ["d6"]), default));

        // By name "newer" sorts before "older", so ordering by id instead of age would fail here.
        Assert.Equal("older", (await RoomStore.FindOpenQuickRoomAsync(4, default))?.RoomId);
        Assert.Equal("three", (await RoomStore.FindOpenQuickRoomAsync(3, default))?.RoomId);
        Assert.Null(await RoomStore.FindOpenQuickRoomAsync(2, default));
    }

    [SkippableFact]
    public async Task A_new_room_is_refused_whole_when_its_id_its_code_or_a_member_is_taken()
    {
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("r-1", ["dev-a"], code: "CODE22", kind: "private"), default));

        Assert.False(await RoomStore.TryInsertRoomAsync(Room("r-1", ["dev-x"]), default));
        Assert.False(await RoomStore.TryInsertRoomAsync(Room("r-2", ["dev-y"], code: "CODE22", kind: "private"), default));
        // The free device is named before the taken one, so a store that seats members one by one
        // without undoing it would leave dev-z seated.
        Assert.False(await RoomStore.TryInsertRoomAsync(Room("r-3", ["dev-z", "dev-a"]), default));

        Assert.Null(await RoomStore.ReadRoomAsync("r-2", default));
        Assert.Null(await RoomStore.ReadRoomAsync("r-3", default));
        foreach (var device in new[] { "dev-x", "dev-y", "dev-z" })
        {
            // None of the three refused rooms may leave a seat behind, or these devices could not
            // join any room later.
            Assert.Null(await RoomStore.FindRoomOfDeviceAsync(device, default));
        }
    }

    [SkippableFact]
    public async Task A_room_is_removed_only_over_its_version_with_its_members_and_its_settlements_stay()
    {
        var room = Room("r-1", ["dev-a", "dev-b"], phase: "ended");
        Assert.True(await RoomStore.TryInsertRoomAsync(room, default));
        var fee = new SettlementRecord("r-1", "dev-a", "fee", -100);
        // Moves the room to version 2 and stores a fee with it, so that the deletions below have a
        // stale version to refuse and a settlement to spare.
        Assert.True(await RoomStore.TryReplaceRoomAsync(room with { Version = 2 }, 1, [fee], default));

        // Version 1 is out of date after the replacement, so the room has to stay.
        Assert.False(await RoomStore.TryDeleteRoomAsync("r-1", 1, default));
        Assert.NotNull(await RoomStore.ReadRoomAsync("r-1", default));
        Assert.True(await RoomStore.TryDeleteRoomAsync("r-1", 2, default));
        // Deleting again with the right version answers false, because the room is already gone.
        Assert.False(await RoomStore.TryDeleteRoomAsync("r-1", 2, default));

        Assert.Null(await RoomStore.ReadRoomAsync("r-1", default));
        Assert.Null(await RoomStore.FindRoomOfDeviceAsync("dev-a", default));
        // Settlements are found by match id and do not depend on the room row, so a device can
        // still collect or pay after the room is removed.
        Assert.Equal([fee], await RoomStore.SettlementsOfMatchAsync("r-1", default));
        Assert.Equal([fee], await RoomStore.PendingSettlementsAsync("dev-a", default));
        // The devices may sit down elsewhere at once.
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("r-2", ["dev-a", "dev-b"]), default));
    }

    [SkippableFact]
    public async Task A_replacement_over_a_moved_version_or_onto_a_seated_device_changes_nothing()
    {
        var room = Room("r-1", ["dev-a", "dev-b"]);
        Assert.True(await RoomStore.TryInsertRoomAsync(room, default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("r-2", ["dev-c"]), default));
        // Leaves out dev-b, so storing this version must also free that device.
        var next = Room("r-1", ["dev-a"], phase: "play", open: 0, version: 2, deadline: R0);
        Assert.True(await RoomStore.TryReplaceRoomAsync(next, 1, [new("m-1", "dev-a", "fee", -100)], default));
        SameRoom(next, await RoomStore.ReadRoomAsync("r-1", default));
        Assert.Null(await RoomStore.FindRoomOfDeviceAsync("dev-b", default));

        // Three refusals with different causes: an expected version that has moved from 1 to 2, a
        // member seated in r-2, and a room that does not exist. The first two carry a settlement
        // of their own, which must be dropped with them.
        Assert.False(await RoomStore.TryReplaceRoomAsync(Room("r-1", ["dev-a"], version: 3), 1, [new("m-1", "dev-b", "fee", -100)], default));
        Assert.False(await RoomStore.TryReplaceRoomAsync(Room("r-1", ["dev-a", "dev-c"], version: 3), 2, [new("m-1", "dev-c", "fee", -100)], default));
        Assert.False(await RoomStore.TryReplaceRoomAsync(Room("r-9", ["dev-q"], version: 2), 1, [], default));

        SameRoom(next, await RoomStore.ReadRoomAsync("r-1", default));
        Assert.Equal("r-2", await RoomStore.FindRoomOfDeviceAsync("dev-c", default));
        Assert.Null(await RoomStore.FindRoomOfDeviceAsync("dev-q", default));
        // Just the fee from the accepted replacement is there, so the refused ones were undone
        // together with their settlements.
        Assert.Equal([new SettlementRecord("m-1", "dev-a", "fee", -100)], await RoomStore.SettlementsOfMatchAsync("m-1", default));
    }

    [SkippableFact]
    public async Task A_replacement_that_keeps_or_swaps_its_people_leaves_each_device_in_its_one_room()
    {
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("r-1", ["dev-a", "dev-b"]), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("r-2", ["dev-c"]), default));

        // The same people, named in another order: still seated here.
        Assert.True(await RoomStore.TryReplaceRoomAsync(Room("r-1", ["dev-b", "dev-a"], version: 2), 1, [], default));
        // Guards against an update that frees the old members after seating the new ones, which
        // would unseat everybody here.
        Assert.Equal("r-1", await RoomStore.FindRoomOfDeviceAsync("dev-a", default));
        Assert.Equal("r-1", await RoomStore.FindRoomOfDeviceAsync("dev-b", default));

        // As many people, one of them seated elsewhere: refused whole.
        Assert.False(await RoomStore.TryReplaceRoomAsync(Room("r-1", ["dev-a", "dev-c"], version: 3), 2, [], default));
        // The refused swap would have dropped dev-b, so finding it still seated shows that the
        // release was undone too.
        Assert.Equal("r-1", await RoomStore.FindRoomOfDeviceAsync("dev-b", default));
        Assert.Equal("r-2", await RoomStore.FindRoomOfDeviceAsync("dev-c", default));

        // As many people, one of them new: the one who went is free, the new one seated.
        Assert.True(await RoomStore.TryReplaceRoomAsync(Room("r-1", ["dev-a", "dev-d"], version: 3), 2, [], default));
        Assert.Null(await RoomStore.FindRoomOfDeviceAsync("dev-b", default));
        Assert.Equal("r-1", await RoomStore.FindRoomOfDeviceAsync("dev-d", default));
        Assert.Equal(["dev-a", "dev-d"], (await RoomStore.ReadRoomAsync("r-1", default))!.Members);
    }

    [SkippableFact]
    public async Task A_settlement_is_kept_once_per_match_device_and_kind_until_the_wallet_confirms_it()
    {
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("r-1", ["dev-a", "dev-b"]), default));
        // Settlements differ by match, device and kind; two of these share a match and kind, and
        // two share a match and device, so a key missing any of those parts would merge them.
        SettlementRecord fee = new("m-1", "dev-a", "fee", -100), otherFee = new("m-1", "dev-b", "fee", -100), win = new("m-1", "dev-a", "win", 200);
        Assert.True(await RoomStore.TryReplaceRoomAsync(Room("r-1", ["dev-a", "dev-b"], version: 2), 1, [fee, otherFee], default));
        // The same fee again, as a retried or repeated step would send it, and then the win.
        Assert.True(await RoomStore.TryReplaceRoomAsync(Room("r-1", ["dev-a", "dev-b"], version: 3), 2, [fee with { Amount = -999 }, win], default));

        // The repeated fee asked for -999, but the first amount of -100 stands: a duplicate is
        // ignored without failing the replacement or the win sent beside it.
        Assert.Equal([fee, otherFee, win], await RoomStore.SettlementsOfMatchAsync("m-1", default));
        Assert.Equal([fee, win], await RoomStore.PendingSettlementsAsync("dev-a", default));
        // Confirming takes the fee off dev-a's pending list without touching dev-b's fee; the next
        // call names an unknown match and must pass quietly.
        await RoomStore.AcknowledgeSettlementAsync("dev-a", "m-1", "fee", default);
        await RoomStore.AcknowledgeSettlementAsync("dev-a", "m-404", "fee", default);
        Assert.Equal([win], await RoomStore.PendingSettlementsAsync("dev-a", default));
        Assert.Equal([otherFee], await RoomStore.PendingSettlementsAsync("dev-b", default));
        // Confirmed settlements stay in the match's history, so the count is still three.
        Assert.Equal(3, (await RoomStore.SettlementsOfMatchAsync("m-1", default)).Count);
    }

    [SkippableFact]
    public async Task Of_many_moves_on_one_version_through_two_nodes_exactly_one_is_stored()
    {
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("r-1", ["dev-a"], version: 7), default));
        var other = await RoomNodeAsync();
        // Even moves go through one node and odd moves through the other. Each has its own state
        // text and settlement kind, so whatever is stored can be traced to the move that stored
        // it.
        var moves = Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? RoomStore : other).TryReplaceRoomAsync(
            Room("r-1", ["dev-a"], version: 8) with { State = $"move-{i}" }, 7, [new("m-1", "dev-a", $"move-{i}", i)], default));
        var results = await Task.WhenAll(moves);

        // Returns the index of the one successful move and fails if there were none or several.
        var winner = Assert.Single(Enumerable.Range(0, 16), i => results[i]);
        Assert.Equal($"move-{winner}", (await other.ReadRoomAsync("r-1", default))!.State);
        // All sixteen kinds differ, so a settlement left by a losing move would appear here as an
        // extra row.
        Assert.Equal([new SettlementRecord("m-1", "dev-a", $"move-{winner}", winner)], await RoomStore.SettlementsOfMatchAsync("m-1", default));
    }

    [SkippableFact]
    public async Task Two_rooms_seating_the_same_devices_at_once_never_share_one()
    {
        var other = await RoomNodeAsync();
        // Repeats the race with new device and room names each round, since a single try could
        // miss a bad interleaving.
        for (var round = 0; round < 10; round++)
        {
            // Opposite orders: a store that seats in the order given would lock the two devices crosswise.
            var results = await Task.WhenAll(
                RoomStore.TryInsertRoomAsync(Room($"a-{round}", [$"x-{round}", $"y-{round}"]), default),
                other.TryInsertRoomAsync(Room($"b-{round}", [$"y-{round}", $"x-{round}"]), default));
            // One insertion must win: two winners would seat a device twice, and none would mean
            // that both gave up.
            Assert.Single(results, r => r);
            var x = await RoomStore.FindRoomOfDeviceAsync($"x-{round}", default);
            // Both devices must be in the same room, which rules out each room having kept one of
            // them.
            Assert.Equal(x, await RoomStore.FindRoomOfDeviceAsync($"y-{round}", default));
            Assert.NotNull(await RoomStore.ReadRoomAsync(x!, default));
        }
    }

    [SkippableFact]
    public async Task A_due_room_is_leased_to_one_claimer_until_its_lease_ends_or_the_room_is_written()
    {
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("late", ["d1"], deadline: R0.AddSeconds(2)), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("early", ["d2"], deadline: R0.AddSeconds(1)), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("future", ["d3"], deadline: R0.AddSeconds(60)), default));
        Assert.True(await RoomStore.TryInsertRoomAsync(Room("never", ["d4"]), default));
        // At this moment "early" and "late" have passed their deadlines, "future" has 55 seconds
        // left, and "never" has none to pass.
        var now = R0.AddSeconds(5);

        // With a limit of one, the earlier deadline wins although that room was inserted later.
        Assert.Equal(["early"], await RoomStore.ClaimDueRoomsAsync(now, "node-a", now.AddSeconds(10), 1, default));
        // There is room for ten, yet "early" is missing because node-a holds its lease.
        Assert.Equal(["late"], await RoomStore.ClaimDueRoomsAsync(now, "node-b", now.AddSeconds(10), 10, default));
        // One second before both leases end, nothing is free, not even for node-b, which already
        // holds "late".
        Assert.Empty(await RoomStore.ClaimDueRoomsAsync(now.AddSeconds(9), "node-b", now.AddSeconds(19), 10, default));

        // node-a dies holding "early": its lease runs out and another node takes the room.
        Assert.Equal(["early", "late"], await RoomStore.ClaimDueRoomsAsync(now.AddSeconds(10), "node-b", now.AddSeconds(20), 10, default));

        // Writing a room ends its lease: its next deadline is free to be claimed at once.
        Assert.True(await RoomStore.TryReplaceRoomAsync(Room("late", ["d1"], version: 2, deadline: now.AddSeconds(11)), 1, [], default));
        // Node-b's lease would have run until second 20, so this claim at second 11 works because
        // of the write. "early" was not written and stays with node-b. A deadline equal to the
        // current time counts as due.
        Assert.Equal(["late"], await RoomStore.ClaimDueRoomsAsync(now.AddSeconds(11), "node-c", now.AddSeconds(21), 10, default));
    }

    [SkippableFact]
    public async Task Nodes_sweeping_at_the_same_moment_take_each_due_room_exactly_once()
    {
        for (var i = 0; i < 40; i++)
        {
            // Two-digit ids make the order by name equal to the order by deadline, which the
            // sorting check below depends on.
            Assert.True(await RoomStore.TryInsertRoomAsync(Room($"due-{i:00}", [$"dev-{i}"], deadline: R0.AddMilliseconds(i)), default));
        }

        var nodes = new[] { RoomStore, await RoomNodeAsync(), await RoomNodeAsync() };
        var now = R0.AddSeconds(1);
        // Twelve claims of up to five ask for 60 rooms where 40 exist, spread over three nodes, so
        // they have to compete for the same rows.
        var claims = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            nodes[i % nodes.Length].ClaimDueRoomsAsync(now, $"node-{i}", now.AddSeconds(10), 5, default)));

        var all = claims.SelectMany(c => c).ToList();
        // A room handed to two claimers would make the distinct count smaller than the total.
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(claims, c => Assert.Equal(c.Order(StringComparer.Ordinal), c));
        // Competing claims may come back with fewer than five rooms, so a last sweep at the same
        // time collects what is left. Both parts must add up to 40 without overlap, so no room is
        // lost or leased twice.
        var rest = await RoomStore.ClaimDueRoomsAsync(now, "late-node", now.AddSeconds(10), 100, default);
        Assert.Equal(40, all.Count + rest.Count);
        Assert.Empty(all.Intersect(rest));
    }
}
